namespace Thumbkart.UiTweens;

/// <summary>Authoring aid: asks an editor to title the elements of an array by the value of the field <see cref="Varname"/>.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ArrayElementTitleAttribute(string elementTitleVar) : Attribute
{
    public string Varname { get; } = elementTitleVar;
}

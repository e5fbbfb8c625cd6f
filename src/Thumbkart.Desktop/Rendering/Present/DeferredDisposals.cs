using System.Collections;
using System.Reflection;
using Microsoft.Xna.Framework.Graphics;

namespace Thumbkart.Desktop.Rendering.Present;

/// <summary>
/// MonoGame frees the OpenGL objects of resources finalised or disposed off the game's thread at its present,
/// one frame late (two lists, swapped at each present). A frame handed to the presenter skips MonoGame's present,
/// so this does the same step at the hand-off, through the device's own lists. Where they cannot be found (another
/// MonoGame version) nothing is freed this way, as if no resource had been finalised.
/// </summary>
internal sealed class DeferredDisposals
{
    private const BindingFlags Private = BindingFlags.Instance | BindingFlags.NonPublic;

    private static readonly FieldInfo? ThisFrame = typeof(GraphicsDevice).GetField("_disposeThisFrame", Private);
    private static readonly FieldInfo? NextFrame = typeof(GraphicsDevice).GetField("_disposeNextFrame", Private);
    private static readonly FieldInfo? Lock = typeof(GraphicsDevice).GetField("_disposeActionsLock", Private);
    private static readonly MethodInfo? Free = typeof(GraphicsDevice).GetNestedType("ResourceHandle", BindingFlags.NonPublic)
        ?.GetMethod("Free", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);

    private readonly GraphicsDevice device;

    public DeferredDisposals(GraphicsDevice device) => this.device = device;

    /// <summary>True when this MonoGame keeps its lists where expected.</summary>
    public static bool Available { get; } = ThisFrame is not null && NextFrame is not null && Lock is not null && Free is not null
        && typeof(IList).IsAssignableFrom(ThisFrame.FieldType);

    /// <summary>Frees what was released before the previous frame and moves what was released since into line (game's thread, with its context current).</summary>
    public void Run()
    {
        if (!Available)
            return;
        var thisFrame = (IList)ThisFrame!.GetValue(device)!;
        for (var i = 0; i < thisFrame.Count; i++)
            Free!.Invoke(thisFrame[i], null);
        thisFrame.Clear();
        lock (Lock!.GetValue(device)!)
        {
            var next = NextFrame!.GetValue(device);
            ThisFrame.SetValue(device, next);
            NextFrame.SetValue(device, thisFrame);
        }
    }
}

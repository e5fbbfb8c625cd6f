namespace Thumbkart.Platform;

/// <summary>Base of everything the engine can destroy: scene objects, components and assets.</summary>
public abstract class EngineObject
{
    /// <summary>The object's name; templates name their instances after themselves.</summary>
    public virtual string name { get; set; } = string.Empty;

    /// <summary>True once the destruction pass (or an immediate destroy) has removed the object.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>Set once the object is queued for destruction, so it is not queued twice.</summary>
    internal bool destroyQueued;

    /// <summary>The engine this object belongs to, or null for assets that live outside any engine.</summary>
    internal abstract Engine? OwnerEngine { get; }

    internal void MarkDestroyed() => IsDestroyed = true;

    /// <summary>Destroys the object at the end of the frame (or after <paramref name="delay"/> seconds of game time).</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj is null || obj.IsDestroyed || obj.destroyQueued) return;
        var engine = obj.OwnerEngine;
        if (engine is null)
        {
            obj.OnDestroyedAsset();
            obj.MarkDestroyed();
            return;
        }
        engine.QueueDestroy(obj, delay);
    }

    /// <summary>Destroys the object now. Lists being iterated skip it; prefer <see cref="Destroy"/> during play.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        var engine = obj.OwnerEngine;
        if (engine is null)
        {
            obj.OnDestroyedAsset();
            obj.MarkDestroyed();
            return;
        }
        engine.DestroyNow(obj);
    }

    /// <summary>Called when an engine-less object (an asset) is destroyed.</summary>
    private protected virtual void OnDestroyedAsset() { }

    public override string ToString() => $"{name} ({GetType().Name})";
}

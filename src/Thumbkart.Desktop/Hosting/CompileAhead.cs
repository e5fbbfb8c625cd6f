using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Thumbkart.Desktop.Hosting;

/// <summary>
/// Compiles the game's methods on other threads while the loading screen waits, so the main thread finds most of
/// the game scene's code compiled when it builds the scene, loads the save and the first level and shows the main
/// menu. A first launch has no start-up compilation record yet, and without one the runtime compiles every method
/// on the thread that first calls it: about half of a first launch's main thread. Namespaces go in the order the
/// game scene first needs them; stopped once the main menu is up.
/// </summary>
internal sealed class CompileAhead
{
    private readonly ConcurrentQueue<Type> types = new();
    private volatile bool stopped;
    private int prepared;
    private int refused;

    /// <summary>Methods compiled, and methods the runtime would not compile ahead.</summary>
    public (int Prepared, int Refused) Counts => (prepared, refused);

    /// <summary>Two threads: one did a little less, three no more than two (first launches at load 20–25).</summary>
    public const int Threads = 2;

    /// <summary>Namespace prefixes in the order they are compiled.</summary>
    public static readonly string[] Order =
    [
        "Thumbkart.Game", "Thumbkart.Platform.Persistence", "Thumbkart.Tracks", "Thumbkart.Content.Tracks",
        "Thumbkart.Platform.Physics", "Thumbkart.Karts", "Thumbkart.Input", "Thumbkart.Platform.Input", "Thumbkart.Cameras",
        "Thumbkart.Skins", "Thumbkart.Audio", "Thumbkart.Platform.Paths", "Thumbkart.Ui", "Thumbkart.UiTweens", "Thumbkart.Platform.Tweening",
        "Thumbkart.Platform.Rendering", "Thumbkart.Desktop.Rendering", "Thumbkart.Platform",
    ];

    /// <summary>Starts <paramref name="threads"/> background threads over the game's own assemblies (none when the
    /// build precompiled them).</summary>
    public static CompileAhead Start(int threads)
    {
        var ahead = new CompileAhead();
#if !THUMBKART_READY_TO_RUN
        // The types are listed on the first worker, not on the main thread.
        new Thread(() => ahead.ListThenWork(threads)) { IsBackground = true, Name = "Compile ahead" }.Start();
#endif
        return ahead;
    }

    /// <summary>Lists and compiles everything on the calling thread.</summary>
    internal static CompileAhead RunHere()
    {
        var ahead = new CompileAhead();
        ahead.ListThenWork(1);
        return ahead;
    }

    private void ListThenWork(int threads)
    {
        Assembly[] assemblies = [typeof(CompileAhead).Assembly, typeof(Thumbkart.Game.GameManagerScript).Assembly, typeof(Thumbkart.Platform.Engine).Assembly];
        var all = new List<Type>();
        foreach (var assembly in assemblies)
            all.AddRange(assembly.GetTypes());
        var taken = new HashSet<Type>();
        foreach (var prefix in Order)
        {
            foreach (var type in all)
            {
                if (InNamespace(type, prefix) && taken.Add(type))
                    types.Enqueue(type);
            }
        }

        for (var i = 1; i < threads; i++)
            new Thread(Work) { IsBackground = true, Name = "Compile ahead" }.Start();
        Work();
    }

    public void Stop() => stopped = true;

    private static bool InNamespace(Type type, string prefix)
    {
        var ns = type.Namespace;
        return ns is not null && (ns == prefix || (ns.StartsWith(prefix, StringComparison.Ordinal) && ns[prefix.Length] == '.'));
    }

    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;

    private void Work()
    {
        while (!stopped && types.TryDequeue(out var type))
        {
            if (type.ContainsGenericParameters || type.IsInterface)
                continue;
            foreach (var method in type.GetMethods(Declared))
                Prepare(method);
            foreach (var constructor in type.GetConstructors(Declared))
                Prepare(constructor);
        }
    }

    private void Prepare(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters || (method.Attributes & MethodAttributes.PinvokeImpl) != 0
            || (method.MethodImplementationFlags & MethodImplAttributes.Runtime) != 0)
            return;
        try
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
            Interlocked.Increment(ref prepared);
        }
        // Whatever the runtime refuses to compile ahead is compiled when first called, as without this class: a
        // failure here must never end the game, which an exception leaving a thread would.
        catch (Exception)
        {
            Interlocked.Increment(ref refused);
        }
    }
}

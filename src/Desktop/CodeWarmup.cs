using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;
using HaulRoad.Engine.Platform;

namespace HaulRoad.Desktop;

/// <summary>
/// Compiles the game's code on a background thread while the window opens and the splash shows.
/// Without it the JIT compiles each method on the main thread the first time it runs, so the first
/// contact of a new pair of shapes, the first bend or the first save of a drive stalls a frame by
/// 5 to 20 ms. Three parts: a throwaway physics simulation (the library's generic contact code can
/// only be compiled by running it), a save record written to nowhere, then every method by name.
/// </summary>
public sealed class CodeWarmup
{
    /// <summary>Set HAULROAD_NO_WARMUP=1 to leave all compiling to first use (to measure what the warm-up saves).</summary>
    public const string OffSwitch = "HAULROAD_NO_WARMUP";

    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;

    private readonly ManualResetEventSlim _physicsBodies = new();
    private readonly CountdownEvent _running;
    private int _prepared;

    private CodeWarmup(int threads) => _running = new CountdownEvent(threads);

    /// <summary>The physics first (its contact code stalls a drive the most), then the engine, the game and the window's own code.</summary>
    public static IReadOnlyList<Assembly> GameAssemblies =>
    [
        typeof(Jitter2.World).Assembly,
        typeof(HaulRoad.Engine.Scene.World).Assembly,
        typeof(GameMgr).Assembly,
        typeof(CodeWarmup).Assembly,
    ];

    /// <summary>Methods compiled ahead so far.</summary>
    public int Prepared => Volatile.Read(ref _prepared);

    /// <summary>Starts the warm-up unless the off switch is set; null when it is.</summary>
    public static CodeWarmup? StartUnlessSwitchedOff() =>
        Environment.GetEnvironmentVariable(OffSwitch) is "1" or "true" ? null : Start(GameAssemblies);

    public static CodeWarmup Start(IReadOnlyList<Assembly> assemblies, int threads = 0)
    {
        threads = threads > 0 ? threads : Threads;
        var warmup = new CodeWarmup(threads);
        var types = assemblies.SelectMany(TypesOf).ToArray();
        for (int i = 0; i < threads; i++)
        {
            int first = i;
            var thread = new Thread(() => warmup.Run(types, first, threads))
            {
                IsBackground = true,
                Priority = ThreadPriority.BelowNormal,
                Name = "code warm-up " + i,
            };
            thread.Start();
        }

        return warmup;
    }

    // Enough to be through before the first level loads, yet leaving cores for the game and a software renderer.
    private static int Threads => Math.Clamp((Environment.ProcessorCount / 2) - 1, 1, 3);

    /// <summary>
    /// Waits until the throwaway simulation has made its bodies (a few milliseconds after the start).
    /// The game's own physics must not start before: the library numbers all bodies from one counter,
    /// and a race there would make two runs of the same script number theirs in another order.
    /// </summary>
    public void WaitForPhysicsBodies() => _physicsBodies.Wait();

    /// <summary>Waits for every thread to finish; false when <paramref name="timeout"/> ran out first.</summary>
    public bool WaitForAll(TimeSpan timeout) => _running.Wait(timeout);

    // The first thread runs the physics and the save; then each thread takes every n-th type.
    private void Run(Type[] types, int first, int step)
    {
        long start = Stopwatch.GetTimestamp();
        double physics = 0;
        if (first == 0)
        {
            RunParts();
            physics = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }

        for (int i = first; i < types.Length; i += step)
        {
            try
            {
                PrepareType(types[i]);
            }
            catch (Exception)
            {
                // A type the runtime cannot lay out here (a missing optional dependency) is skipped;
                // the warm-up must never take the game down with it.
            }
        }

        _running.Signal();

        if (first == 0)
        {
            Log.Info($"code warm-up: physics and save in {physics:0} ms, {Prepared} methods compiled ahead by {step} threads, this one done in {Stopwatch.GetElapsedTime(start).TotalMilliseconds:0} ms");
        }
    }

    private void RunParts()
    {
        try
        {
            Engine.Physics.PhysicsWarmup.Run(_physicsBodies.Set);
        }
        catch (Exception ex)
        {
            Log.Info($"code warm-up: the physics part failed ({ex.GetType().Name}: {ex.Message}); its code compiles on first use instead");
        }
        finally
        {
            _physicsBodies.Set();
        }

        try
        {
            Data.SaveWarmup.Run();
        }
        catch (Exception ex)
        {
            Log.Info($"code warm-up: the save part failed ({ex.GetType().Name}: {ex.Message})");
        }
    }

    private void PrepareType(Type type)
    {
        // A generic type's shared code serves every class it is used with: compile it once with
        // stand-in classes. Types that need a struct have no code until the game uses them.
        if (type.ContainsGenericParameters)
        {
            if (!type.IsGenericTypeDefinition || StandIns(type.GetGenericArguments()) is not { } args)
            {
                return;
            }

            try
            {
                type = type.MakeGenericType(args);
            }
            catch (ArgumentException)
            {
                return;
            }
        }

        foreach (var method in type.GetMethods(Declared))
        {
            Prepare(method.IsGenericMethodDefinition ? Instantiate(method) : method);
        }

        foreach (var constructor in type.GetConstructors(Declared))
        {
            Prepare(constructor);
        }
    }

    private static MethodInfo? Instantiate(MethodInfo method)
    {
        if (StandIns(method.GetGenericArguments()) is not { } args)
        {
            return null;
        }

        try
        {
            return method.MakeGenericMethod(args);
        }
        catch (ArgumentException)
        {
            return null;
        }
    }

    // A class for each type parameter that meets its constraints; null where one needs a struct.
    private static Type[]? StandIns(Type[] parameters)
    {
        var args = new Type[parameters.Length];
        for (int i = 0; i < parameters.Length; i++)
        {
            var p = parameters[i];
            var attributes = p.GenericParameterAttributes;
            if ((attributes & GenericParameterAttributes.NotNullableValueTypeConstraint) != 0)
            {
                return null;
            }

            var constraints = p.GetGenericParameterConstraints();
            if (constraints.Any(c => c.ContainsGenericParameters))
            {
                return null;
            }

            var type = constraints.FirstOrDefault(c => !c.IsInterface)
                ?? (constraints.Length == 1 ? constraints[0] : constraints.Length == 0 ? typeof(object) : null);
            if (type == null || type.IsValueType)
            {
                return null;
            }

            args[i] = type;
        }

        return args;
    }

    private void Prepare(MethodBase? method)
    {
        if (method == null || method.IsAbstract || method.ContainsGenericParameters
            || (method.Attributes & MethodAttributes.PinvokeImpl) != 0
            || (method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0)
        {
            return;
        }

        try
        {
            if (method.DeclaringType is { IsGenericType: true } owner)
            {
                RuntimeHelpers.PrepareMethod(method.MethodHandle, [.. owner.GetGenericArguments().Select(t => t.TypeHandle)]);
            }
            else
            {
                RuntimeHelpers.PrepareMethod(method.MethodHandle);
            }

            Interlocked.Increment(ref _prepared);
        }
        catch (Exception)
        {
            // A method the runtime will not compile ahead (a special stub) is simply compiled when first run.
        }
    }

    private static IEnumerable<Type> TypesOf(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException ex)
        {
            return ex.Types.Where(t => t != null)!;
        }
    }
}

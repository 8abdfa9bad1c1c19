using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Marksman.Engine;

/// <summary>
/// Compiles the methods of whole assemblies on background threads, so that their first call on
/// the main thread (a mission's first frame, a pickup taken for the first time) runs code instead
/// of waiting for the compiler: a first mission otherwise spends 100–140 ms of its frames
/// compiling, 30–45 of them in its first frame. Left out: generic methods and the methods of
/// generic types (their code depends on the types they are used with), abstract methods and
/// methods without a body of their own (native calls, delegates' runtime methods).
/// </summary>
public static class CodePreparation
{
    static readonly Lock gate = new();
    static Task<CodePreparationResult>? started;

    /// <summary>
    /// Starts preparing <paramref name="assemblies"/> on <paramref name="threads"/> background threads,
    /// once per process: later calls get the task of the first.
    /// </summary>
    public static Task<CodePreparationResult> StartOnce(IReadOnlyList<Assembly> assemblies, int threads = 2)
    {
        lock (gate) return started ??= Start(assemblies, threads);
    }

    /// <summary>The methods <see cref="StartOnce"/> would compile, type by type, in the order given.</summary>
    public static IEnumerable<MethodBase> MethodsOf(IEnumerable<Assembly> assemblies)
    {
        const BindingFlags all = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;
        foreach (var assembly in assemblies)
            foreach (var type in TypesOf(assembly))
            {
                if (type.ContainsGenericParameters || type.IsInterface) continue;
                foreach (var method in type.GetMethods(all)) if (Compilable(method)) yield return method;
                foreach (var ctor in type.GetConstructors(all)) if (Compilable(ctor)) yield return ctor;
            }
    }

    static IEnumerable<Type> TypesOf(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            // A type that cannot load is not going to run either; the rest can still be compiled.
            return e.Types.OfType<Type>();
        }
    }

    static bool Compilable(MethodBase m)
    {
        if (m.IsAbstract || m.ContainsGenericParameters) return false;
        if ((m.Attributes & MethodAttributes.PinvokeImpl) != 0) return false;
        var impl = m.MethodImplementationFlags;
        return (impl & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) == 0;
    }

    /// <summary>Starts preparing <paramref name="assemblies"/> on <paramref name="threads"/> background threads.</summary>
    public static Task<CodePreparationResult> Start(IReadOnlyList<Assembly> assemblies, int threads = 2)
    {
        var done = new TaskCompletionSource<CodePreparationResult>(TaskCreationOptions.RunContinuationsAsynchronously);
        var clock = Stopwatch.StartNew();
        MethodBase[] methods;
        try
        {
            methods = MethodsOf(assemblies).ToArray();
        }
        catch (Exception e)
        {
            done.SetException(e);
            return done.Task;
        }
        int count = Math.Max(1, threads), next = -1, failed = 0, running = count;
        for (int i = 0; i < count; i++)
        {
            var thread = new Thread(() =>
            {
                int index;
                while ((index = Interlocked.Increment(ref next)) < methods.Length)
                {
                    try
                    {
                        RuntimeHelpers.PrepareMethod(methods[index].MethodHandle);
                    }
                    catch (Exception)
                    {
                        // One that cannot be compiled ahead is compiled where it is first called, as before.
                        Interlocked.Increment(ref failed);
                    }
                }
                if (Interlocked.Decrement(ref running) == 0)
                    done.SetResult(new CodePreparationResult(methods.Length, failed, clock.Elapsed));
            })
            {
                IsBackground = true,
                // The main thread's frames come first where they compete for a core.
                Priority = ThreadPriority.BelowNormal,
                Name = "Code preparation",
            };
            thread.Start();
        }
        return done.Task;
    }
}

/// <summary>What a preparation did: methods it tried, those that failed (compiled at their first call instead), its time.</summary>
public readonly record struct CodePreparationResult(int Methods, int Failed, TimeSpan Elapsed);

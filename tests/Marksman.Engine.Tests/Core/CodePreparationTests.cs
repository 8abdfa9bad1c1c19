/*
 * Checks which methods CodePreparation picks for compiling ahead, and that a full run over the
 * engine's assembly succeeds. The nested types exist only to be found by reflection: each offers a
 * kind of member that must be picked or left out. Their methods are never called.
 */
using System.Reflection;
using System.Runtime.InteropServices;
using Marksman.Engine;

namespace Marksman.Engine.Tests.Core;

public class CodePreparationTests
{
    abstract class Fixture
    {
        /// <summary>
        /// Set from a runtime value, so the type gets a static constructor, which the test expects
        /// as ".cctor".
        /// </summary>
        static int count = Environment.ProcessorCount;
        protected Fixture() => count++;
        public int Plain() => count;
        public static int Shared() => count;
        public T Same<T>(T value) => value;
        public abstract void Later();
        [DllImport("libc", EntryPoint = "getpid")]
        static extern int ProcessId();
    }

    sealed class Holder<T>
    {
        public T? Value { get; set; }
    }

    interface IContract
    {
        void Call();
    }

    /// <summary>
    /// The whole test assembly is scanned and then narrowed to the three sample types.
    /// Holder&lt;&gt; is matched in its open form, since that is how reflection lists a generic
    /// type's own members.
    /// </summary>
    static HashSet<string> Prepared() =>
        CodePreparation.MethodsOf([typeof(CodePreparationTests).Assembly])
            .Where(m => m.DeclaringType == typeof(Fixture) || m.DeclaringType == typeof(Holder<>) || m.DeclaringType == typeof(IContract))
            .Select(m => m.Name).ToHashSet();

    [Fact]
    public void Methods_with_a_body_of_their_own_are_prepared_and_those_whose_code_depends_on_a_type_or_is_elsewhere_are_not()
    {
        var names = Prepared();
        Assert.Superset(new HashSet<string> { "Plain", "Shared", ".ctor", ".cctor" }, names);
        // Generic methods and members of generic types need their type arguments; abstract and
        // interface methods have no body; a native call has none of its own.
        Assert.DoesNotContain("Same", names);
        Assert.DoesNotContain("Later", names);
        Assert.DoesNotContain("ProcessId", names);
        Assert.DoesNotContain("get_Value", names);
        Assert.DoesNotContain("Call", names);
    }

    [Fact]
    public async Task The_whole_engine_compiles_ahead_without_a_failure_and_a_second_start_shares_the_first()
    {
        Assembly[] engine = [typeof(World).Assembly];
        // The time limit turns a run that hangs into a failed test.
        var result = await CodePreparation.Start(engine, threads: 2).WaitAsync(TimeSpan.FromMinutes(2));

        // Every method picked must be accounted for in the result, so none can be dropped
        // silently.
        Assert.Equal(CodePreparation.MethodsOf(engine).Count(), result.Methods);
        Assert.Equal(0, result.Failed);
        var first = CodePreparation.StartOnce(engine);
        // The second call names a different assembly and still gets the first call's object, so
        // only the first call's argument counts.
        Assert.Same(first, CodePreparation.StartOnce([typeof(CodePreparationTests).Assembly]));
    }
}

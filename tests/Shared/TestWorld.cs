using System.Reflection;
using Marksman.Engine;
using Xunit.Sdk;

[assembly: Marksman.Testing.FailOnReportedFaults]

namespace Marksman.Testing;

/// <summary>A fresh world for a test, watched by the test's <see cref="Faults"/>.</summary>
internal static class TestWorld
{
    public static World New(int seed = 0) => Faults.Current.Watch(new World(seed));
}

/// <summary>
/// The running test's guard: an exception a component of one of its worlds reports fails the test
/// (thrown from the report, and again when the test ends in case something swallowed it), unless
/// the test first says <see cref="Expect{T}"/>.
/// </summary>
internal static class Faults
{
    internal static readonly AsyncLocal<ReportedFaults?> Running = new();

    public static ReportedFaults Current =>
        Running.Value ?? throw new InvalidOperationException("A test world is made inside a test, where its faults can fail it");

    /// <summary>Lets reports of this type (and, when given, whose message contains the text) pass.</summary>
    public static void Expect<T>(string? messagePart = null) where T : Exception => Current.Expect<T>(messagePart);

    /// <summary>The faults the test expected, in the order they were reported.</summary>
    public static List<Exception> Expected => Current.Expected;
}

/// <summary>Gives every test of the assembly a guard of its own and checks it when the test ends.</summary>
[AttributeUsage(AttributeTargets.Assembly)]
internal sealed class FailOnReportedFaultsAttribute : BeforeAfterTestAttribute
{
    public override void Before(MethodInfo methodUnderTest) => Faults.Running.Value = new ReportedFaults();

    public override void After(MethodInfo methodUnderTest)
    {
        var faults = Faults.Running.Value;
        Faults.Running.Value = null;
        faults?.ThrowIfAny();
    }
}

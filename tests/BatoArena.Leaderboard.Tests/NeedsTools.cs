using Xunit.Abstractions;
using Xunit.Sdk;

namespace BatoArena.Leaderboard.Tests;

/// <summary>
/// The programs a test class needs on the PATH (redis-server, redis-cli): where one is missing, every <see cref="ContractFactAttribute"/>
/// and <see cref="ContractTheoryAttribute"/> of the class is skipped, saying which and what to install, like the tool-dependent facts.
/// </summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class NeedsToolsAttribute(params string[] tools) : Attribute
{
    /// <summary>The Debian packages that bring the tools.</summary>
    public required string Install { get; init; }

    public string? Skip => Missing(tools) is { } missing ? $"these tests need {missing} (apt-get install {Install})." : null;

    /// <summary>The first of the tools that is not on the PATH, or null.</summary>
    public static string? Missing(params string[] tools) =>
        tools.FirstOrDefault(tool => !(Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(dir => File.Exists(Path.Combine(dir, tool))));

    /// <summary>The skip of the class a test belongs to, or null.</summary>
    public static string? SkipOf(ITestMethod method) =>
        method.TestClass.Class.GetCustomAttributes(typeof(NeedsToolsAttribute)).OfType<IReflectionAttributeInfo>()
            .Select(info => ((NeedsToolsAttribute)info.Attribute).Skip).FirstOrDefault(skip => skip is not null);
}

/// <summary>A fact of a shared contract, skipped with its class's <see cref="NeedsToolsAttribute"/>.</summary>
[XunitTestCaseDiscoverer("BatoArena.Leaderboard.Tests.ContractFactDiscoverer", "BatoArena.Leaderboard.Tests")]
public sealed class ContractFactAttribute : FactAttribute;

/// <summary>A table of a shared contract, skipped whole with its class's <see cref="NeedsToolsAttribute"/>.</summary>
[XunitTestCaseDiscoverer("BatoArena.Leaderboard.Tests.ContractTheoryDiscoverer", "BatoArena.Leaderboard.Tests")]
public sealed class ContractTheoryAttribute : TheoryAttribute;

public sealed class ContractFactDiscoverer(IMessageSink sink) : FactDiscoverer(sink)
{
    protected override IXunitTestCase CreateTestCase(ITestFrameworkDiscoveryOptions options, ITestMethod method, IAttributeInfo fact) =>
        new ToolTestCase(DiagnosticMessageSink, options.MethodDisplayOrDefault(), options.MethodDisplayOptionsOrDefault(), method);
}

public sealed class ContractTheoryDiscoverer(IMessageSink sink) : TheoryDiscoverer(sink)
{
    public override IEnumerable<IXunitTestCase> Discover(ITestFrameworkDiscoveryOptions options, ITestMethod method, IAttributeInfo theory) =>
        NeedsToolsAttribute.SkipOf(method) is null
            ? base.Discover(options, method, theory)
            : [new ToolTestCase(DiagnosticMessageSink, options.MethodDisplayOrDefault(), options.MethodDisplayOptionsOrDefault(), method)];
}

/// <summary>A test case whose skip is its class's missing tool (worked out again wherever the case is run).</summary>
public sealed class ToolTestCase : XunitTestCase
{
    [Obsolete("Called by the deserializer only.")]
    public ToolTestCase() { }

    public ToolTestCase(IMessageSink sink, TestMethodDisplay display, TestMethodDisplayOptions options, ITestMethod method)
        : base(sink, display, options, method) { }

    protected override string GetSkipReason(IAttributeInfo factAttribute) => NeedsToolsAttribute.SkipOf(TestMethod) ?? base.GetSkipReason(factAttribute);
}

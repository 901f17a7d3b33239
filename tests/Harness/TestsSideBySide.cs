using System.Reflection;
using Xunit;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace DorvaneTour.Testing;

/// <summary>
/// xUnit's own runner, except that the tests of a class (and the rows of a theory) run side by side instead
/// of one after another: a class of many scene builds would otherwise be the last thing the run waits for.
/// A class stays whole when its tests share something: a class fixture, or a named collection (so a class
/// whose tests touch process-wide state keeps them in turn by naming one; those that must run alone still do).
/// </summary>
public sealed class TestsSideBySide(IMessageSink sink) : XunitTestFramework(sink)
{
    protected override ITestFrameworkExecutor CreateExecutor(AssemblyName assemblyName) =>
        new Executor(assemblyName, SourceInformationProvider, DiagnosticMessageSink);

    private sealed class Executor(AssemblyName name, ISourceInformationProvider source, IMessageSink sink)
        : XunitTestFrameworkExecutor(name, source, sink)
    {
        protected override async void RunTestCases(IEnumerable<IXunitTestCase> testCases, IMessageSink executionMessageSink,
            ITestFrameworkExecutionOptions executionOptions)
        {
            using var runner = new AssemblyRunner(TestAssembly, testCases, DiagnosticMessageSink, executionMessageSink, executionOptions);
            await runner.RunAsync();
        }
    }

    private sealed class AssemblyRunner(ITestAssembly assembly, IEnumerable<IXunitTestCase> testCases, IMessageSink diagnostics,
        IMessageSink execution, ITestFrameworkExecutionOptions options)
        : XunitTestAssemblyRunner(assembly, Spread(testCases), diagnostics, execution, options);

    /// <summary>Each test case of a class that shares nothing goes in a collection of its own; the rest stay as they are.</summary>
    private static List<IXunitTestCase> Spread(IEnumerable<IXunitTestCase> testCases) =>
        testCases.Select(c => CanSpread(c) ? new OnItsOwn(c) : c).ToList();

    /// <summary>Only a class in the collection xUnit makes for it (none named), with no class fixture.</summary>
    private static bool CanSpread(IXunitTestCase testCase)
    {
        var testClass = testCase.TestMethod.TestClass;
        if (testClass.TestCollection.CollectionDefinition is not null) return false;
        var type = testClass.Class.ToRuntimeType();
        if (type.GetCustomAttributes(typeof(CollectionAttribute), inherit: true).Length > 0) return false;
        return !type.GetInterfaces().Any(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IClassFixture<>));
    }

    /// <summary>A test case as it is, seen by the runner in a collection of its own.</summary>
    private sealed class OnItsOwn : IXunitTestCase
    {
        private readonly IXunitTestCase _inner;

        public OnItsOwn(IXunitTestCase inner)
        {
            _inner = inner;
            var own = inner.TestMethod.TestClass;
            var collection = new TestCollection(own.TestCollection.TestAssembly, null, $"{own.TestCollection.DisplayName} / {inner.DisplayName}");
            TestMethod = new Xunit.Sdk.TestMethod(new TestClass(collection, own.Class), inner.TestMethod.Method);
        }

        public ITestMethod TestMethod { get; }
        public string DisplayName => _inner.DisplayName;
        public string SkipReason => _inner.SkipReason;
        public ISourceInformation SourceInformation { get => _inner.SourceInformation; set => _inner.SourceInformation = value; }
        public object[] TestMethodArguments => _inner.TestMethodArguments;
        public Dictionary<string, List<string>> Traits => _inner.Traits;
        public string UniqueID => _inner.UniqueID;
        public Exception InitializationException => _inner.InitializationException;
        public IMethodInfo Method => _inner.Method;
        public int Timeout => _inner.Timeout;

        public Task<RunSummary> RunAsync(IMessageSink diagnosticMessageSink, IMessageBus messageBus, object[] constructorArguments,
            ExceptionAggregator aggregator, CancellationTokenSource cancellationTokenSource) =>
            _inner.RunAsync(diagnosticMessageSink, messageBus, constructorArguments, aggregator, cancellationTokenSource);

        public void Serialize(IXunitSerializationInfo info) => _inner.Serialize(info);
        public void Deserialize(IXunitSerializationInfo info) => _inner.Deserialize(info);
    }
}

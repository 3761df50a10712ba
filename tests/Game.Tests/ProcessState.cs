using System.Reflection;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Tallyfoss.Game.Tests;

/// <summary>
/// The game's process-wide state (the current runtime, the stored settings, the log, the scene loader,
/// the recorders, the screen size) belongs to one test at a time. The headless classes share the
/// assembly's one collection and run one after another; the window classes each run in a collection of
/// their own beside it, and their game runs in a child process, so they leave that state alone, except
/// where one lays screens out here to learn where to click: that part holds the state as every headless
/// test does (see <see cref="SerialStateFramework"/>), through <see cref="Hold"/>.
/// </summary>
public static class ProcessState
{
    private static readonly SemaphoreSlim Owner = new(1, 1);

    /// <summary>Waits until no other test uses the process's state and keeps it until disposed.</summary>
    public static IDisposable Hold()
    {
        // a test holding it for minutes is stuck (or holds it twice): say so rather than hang the run
        if (!Owner.Wait(TimeSpan.FromMinutes(10))) throw new TimeoutException("the process's state was not let go within 10 minutes");
        return new Release();
    }

    /// <summary>A class that runs beside the headless collection: it names a collection of its own.</summary>
    public static bool RunsBeside(Type testClass) => testClass.GetCustomAttribute<CollectionAttribute>() != null;

    private sealed class Release : IDisposable
    {
        private int _done;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref _done, 1) == 0) Owner.Release();
        }
    }
}

/// <summary>
/// xunit as it is, except that a headless test holds the process's state (<see cref="ProcessState"/>)
/// for the whole of its run, its class's constructor and Dispose included, and a headless class for
/// making and disposing its class fixtures: a test attribute's Before comes only after the constructor.
/// </summary>
public sealed class SerialStateFramework : XunitTestFramework
{
    public SerialStateFramework(IMessageSink messageSink) : base(messageSink) { }

    protected override ITestFrameworkExecutor CreateExecutor(AssemblyName assemblyName)
        => new Executor(assemblyName, SourceInformationProvider, DiagnosticMessageSink);

    private sealed class Executor : XunitTestFrameworkExecutor
    {
        public Executor(AssemblyName assemblyName, ISourceInformationProvider sourceInformationProvider, IMessageSink diagnosticMessageSink)
            : base(assemblyName, sourceInformationProvider, diagnosticMessageSink) { }

        protected override async void RunTestCases(IEnumerable<IXunitTestCase> testCases, IMessageSink executionMessageSink, ITestFrameworkExecutionOptions executionOptions)
        {
            using var runner = new AssemblyRunner(TestAssembly, testCases, DiagnosticMessageSink, executionMessageSink, executionOptions);
            await runner.RunAsync();
        }
    }

    private sealed class AssemblyRunner : XunitTestAssemblyRunner
    {
        // xunit bounds the collections running at once where it starts them, which this replaces: so here
        // too, by the assembly's MaxParallelThreads
        private readonly SemaphoreSlim _running;

        public AssemblyRunner(ITestAssembly testAssembly, IEnumerable<IXunitTestCase> testCases, IMessageSink diagnosticMessageSink, IMessageSink executionMessageSink, ITestFrameworkExecutionOptions executionOptions)
            : base(testAssembly, testCases, diagnosticMessageSink, executionMessageSink, executionOptions)
        {
            int max = typeof(AssemblyRunner).Assembly.GetCustomAttribute<CollectionBehaviorAttribute>()?.MaxParallelThreads ?? 0;
            _running = new SemaphoreSlim(max > 0 ? max : Environment.ProcessorCount);
        }

        protected override async Task<RunSummary> RunTestCollectionAsync(IMessageBus messageBus, ITestCollection testCollection, IEnumerable<IXunitTestCase> testCases, CancellationTokenSource cancellationTokenSource)
        {
            await _running.WaitAsync();
            try { return await new CollectionRunner(testCollection, testCases, DiagnosticMessageSink, messageBus, TestCaseOrderer, new ExceptionAggregator(Aggregator), cancellationTokenSource).RunAsync(); }
            finally { _running.Release(); }
        }

        public override void Dispose()
        {
            _running.Dispose();
            base.Dispose();
        }
    }

    private sealed class CollectionRunner : XunitTestCollectionRunner
    {
        private readonly IMessageSink _diagnostics;

        public CollectionRunner(ITestCollection testCollection, IEnumerable<IXunitTestCase> testCases, IMessageSink diagnosticMessageSink, IMessageBus messageBus, ITestCaseOrderer testCaseOrderer, ExceptionAggregator aggregator, CancellationTokenSource cancellationTokenSource)
            : base(testCollection, testCases, diagnosticMessageSink, messageBus, testCaseOrderer, aggregator, cancellationTokenSource)
            => _diagnostics = diagnosticMessageSink;

        protected override Task<RunSummary> RunTestClassAsync(ITestClass testClass, IReflectionTypeInfo @class, IEnumerable<IXunitTestCase> testCases)
            => new ClassRunner(testClass, @class, testCases, _diagnostics, MessageBus, TestCaseOrderer, new ExceptionAggregator(Aggregator), CancellationTokenSource, CollectionFixtureMappings).RunAsync();
    }

    private sealed class ClassRunner : XunitTestClassRunner
    {
        private readonly bool _headless;

        public ClassRunner(ITestClass testClass, IReflectionTypeInfo @class, IEnumerable<IXunitTestCase> testCases, IMessageSink diagnosticMessageSink, IMessageBus messageBus, ITestCaseOrderer testCaseOrderer, ExceptionAggregator aggregator, CancellationTokenSource cancellationTokenSource, IDictionary<Type, object> collectionFixtureMappings)
            : base(testClass, @class, testCases, diagnosticMessageSink, messageBus, testCaseOrderer, aggregator, cancellationTokenSource, collectionFixtureMappings)
            => _headless = !ProcessState.RunsBeside(@class.Type);

        protected override async Task AfterTestClassStartingAsync()
        {
            using (_headless ? ProcessState.Hold() : null) await base.AfterTestClassStartingAsync();
        }

        protected override async Task BeforeTestClassFinishedAsync()
        {
            using (_headless ? ProcessState.Hold() : null) await base.BeforeTestClassFinishedAsync();
        }

        protected override Task<RunSummary> RunTestMethodAsync(ITestMethod testMethod, IReflectionMethodInfo method, IEnumerable<IXunitTestCase> testCases, object[] constructorArguments)
            => new MethodRunner(_headless, testMethod, Class, method, testCases, DiagnosticMessageSink, MessageBus, new ExceptionAggregator(Aggregator), CancellationTokenSource, constructorArguments).RunAsync();
    }

    private sealed class MethodRunner : XunitTestMethodRunner
    {
        private readonly bool _headless;

        public MethodRunner(bool headless, ITestMethod testMethod, IReflectionTypeInfo @class, IReflectionMethodInfo method, IEnumerable<IXunitTestCase> testCases, IMessageSink diagnosticMessageSink, IMessageBus messageBus, ExceptionAggregator aggregator, CancellationTokenSource cancellationTokenSource, object[] constructorArguments)
            : base(testMethod, @class, method, testCases, diagnosticMessageSink, messageBus, aggregator, cancellationTokenSource, constructorArguments)
            => _headless = headless;

        protected override async Task<RunSummary> RunTestCaseAsync(IXunitTestCase testCase)
        {
            using (_headless ? ProcessState.Hold() : null) return await base.RunTestCaseAsync(testCase);
        }
    }
}

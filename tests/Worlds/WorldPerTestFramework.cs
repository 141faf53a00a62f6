using System.Reflection;
using Engine;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace TestSupport;

/// <summary>
/// Runs every test case of the assembly in a fresh world of its own, named after the case: the class's constructor,
/// the method (across its awaits, and the threads and tasks it starts) and the class's Dispose all reach that world,
/// so test classes run in parallel without sharing objects, scenes, settings or a Lua state. Code that reaches no
/// world at all (a class fixture, a thread started without the test's context) fails instead of running in the
/// process's world unseen. What is truly the process's (the window, the native libraries, the log) is not made per
/// test: tests that change it share a collection named for it.
/// </summary>
public sealed class WorldPerTestFramework : XunitTestFramework
{
    public WorldPerTestFramework(IMessageSink messageSink) : base(messageSink)
    {
        GameWorld.refuseProcessWorld("every test runs in its own world; enter one (or start the thread from the test's code) before touching the engine");
    }

    protected override ITestFrameworkExecutor CreateExecutor(AssemblyName assemblyName) =>
        new Executor(assemblyName, SourceInformationProvider, DiagnosticMessageSink);

    sealed class Executor(AssemblyName assemblyName, ISourceInformationProvider sourceInformation, IMessageSink diagnostics)
        : XunitTestFrameworkExecutor(assemblyName, sourceInformation, diagnostics)
    {
        protected override async void RunTestCases(IEnumerable<IXunitTestCase> testCases, IMessageSink executionMessageSink, ITestFrameworkExecutionOptions executionOptions)
        {
            using var runner = new AssemblyRunner(TestAssembly, testCases, DiagnosticMessageSink, executionMessageSink, executionOptions);
            await runner.RunAsync();
        }
    }

    sealed class AssemblyRunner(ITestAssembly assembly, IEnumerable<IXunitTestCase> testCases, IMessageSink diagnostics, IMessageSink execution, ITestFrameworkExecutionOptions options)
        : XunitTestAssemblyRunner(assembly, testCases, diagnostics, execution, options)
    {
        protected override Task<RunSummary> RunTestCollectionAsync(IMessageBus messageBus, ITestCollection testCollection, IEnumerable<IXunitTestCase> testCases, CancellationTokenSource cancellation) =>
            new CollectionRunner(testCollection, testCases, DiagnosticMessageSink, messageBus, TestCaseOrderer, new ExceptionAggregator(Aggregator), cancellation).RunAsync();
    }

    sealed class CollectionRunner(ITestCollection collection, IEnumerable<IXunitTestCase> testCases, IMessageSink diagnostics, IMessageBus messageBus, ITestCaseOrderer orderer, ExceptionAggregator aggregator, CancellationTokenSource cancellation)
        : XunitTestCollectionRunner(collection, testCases, diagnostics, messageBus, orderer, aggregator, cancellation)
    {
        protected override Task<RunSummary> RunTestClassAsync(ITestClass testClass, IReflectionTypeInfo @class, IEnumerable<IXunitTestCase> testCases) =>
            new ClassRunner(testClass, @class, testCases, DiagnosticMessageSink, MessageBus, TestCaseOrderer, new ExceptionAggregator(Aggregator), CancellationTokenSource, CollectionFixtureMappings).RunAsync();
    }

    sealed class ClassRunner(ITestClass testClass, IReflectionTypeInfo @class, IEnumerable<IXunitTestCase> testCases, IMessageSink diagnostics, IMessageBus messageBus, ITestCaseOrderer orderer, ExceptionAggregator aggregator, CancellationTokenSource cancellation, IDictionary<Type, object> collectionFixtures)
        : XunitTestClassRunner(testClass, @class, testCases, diagnostics, messageBus, orderer, aggregator, cancellation, collectionFixtures)
    {
        protected override Task<RunSummary> RunTestMethodAsync(ITestMethod testMethod, IReflectionMethodInfo method, IEnumerable<IXunitTestCase> testCases, object[] constructorArguments) =>
            new MethodRunner(testMethod, Class, method, testCases, DiagnosticMessageSink, MessageBus, new ExceptionAggregator(Aggregator), CancellationTokenSource, constructorArguments).RunAsync();
    }

    sealed class MethodRunner(ITestMethod testMethod, IReflectionTypeInfo @class, IReflectionMethodInfo method, IEnumerable<IXunitTestCase> testCases, IMessageSink diagnostics, IMessageBus messageBus, ExceptionAggregator aggregator, CancellationTokenSource cancellation, object[] constructorArguments)
        : XunitTestMethodRunner(testMethod, @class, method, testCases, diagnostics, messageBus, aggregator, cancellation, constructorArguments)
    {
        // The world flows into everything the case's run awaits and ends with this method. A case of the process-wide
        // state's collection, which runs while no other class does, starts and leaves the process's state fresh too.
        protected override async Task<RunSummary> RunTestCaseAsync(IXunitTestCase testCase)
        {
            bool changesTheProcess = testCase.TestMethod.TestClass.TestCollection.DisplayName == ProcessWideStateCollection.name;
            var world = new GameWorld(testCase.DisplayName);
            using (world.enterAcrossAwaits())
            {
                if (changesTheProcess) EngineLoop.reset();
                try
                {
                    return await base.RunTestCaseAsync(testCase);
                }
                finally
                {
                    // What the case's objects put in the process's lists goes with them.
                    try
                    {
                        world.destroyAll();
                    }
                    catch (Exception e)
                    {
                        Console.Error.WriteLine($"Destroying {world} after its case failed: {e}");
                    }

                    if (changesTheProcess) EngineLoop.reset();
                }
            }
        }
    }
}

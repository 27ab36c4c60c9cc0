using System.Reflection;
using Desktop.Tests.Rendering;
using Xunit.Abstractions;
using Xunit.Sdk;

[assembly: TestFramework("Desktop.Tests.SkippedWindowTestsFramework", "Drawfall.Desktop.Tests")]

namespace Desktop.Tests;

/// <summary>
/// xunit's own framework, which also counts the window tests skipped for want of a display. When there are any, it
/// leaves their number in <see cref="FileName"/> beside the test assembly, and the project's build prints one line
/// from it after the run (a green run without a display would otherwise hide that most window tests never ran).
/// </summary>
public sealed class SkippedWindowTestsFramework(IMessageSink diagnosticMessageSink) : XunitTestFramework(diagnosticMessageSink)
{
    public const string FileName = "skipped-window-tests.txt";

    protected override ITestFrameworkExecutor CreateExecutor(AssemblyName assemblyName) =>
        new Executor(assemblyName, SourceInformationProvider, DiagnosticMessageSink);

    private sealed class Executor(AssemblyName assemblyName, ISourceInformationProvider sourceInformationProvider, IMessageSink diagnosticMessageSink)
        : XunitTestFrameworkExecutor(assemblyName, sourceInformationProvider, diagnosticMessageSink)
    {
        protected override void RunTestCases(IEnumerable<IXunitTestCase> testCases, IMessageSink executionMessageSink, ITestFrameworkExecutionOptions executionOptions) =>
            base.RunTestCases(testCases, new CountingSink(executionMessageSink), executionOptions);
    }

    private sealed class CountingSink(IMessageSink next) : LongLivedMarshalByRefObject, IMessageSink
    {
        private int skipped;

        public bool OnMessage(IMessageSinkMessage message)
        {
            if (message is ITestSkipped { Reason: DisplayFactAttribute.NoDisplay })
                skipped++;
            else if (message is ITestAssemblyFinished)
                Report(skipped);
            return next.OnMessage(message);
        }

        private static void Report(int count)
        {
            var path = Path.Combine(AppContext.BaseDirectory, FileName);
            try
            {
                if (count > 0)
                    File.WriteAllText(path, count.ToString(System.Globalization.CultureInfo.InvariantCulture));
                else
                    File.Delete(path);
            }
            catch (IOException)
            {
                // Only the closing line is lost.
            }
        }
    }
}

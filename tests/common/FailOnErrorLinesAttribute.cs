using System.Reflection;
using Xunit.v3;

namespace Wreckfield.Tests;

/// <summary>
/// Fails every test it covers (an assembly, a test class or a collection definition) that logs an error line it did
/// not expect; see <see cref="ErrorLines"/>. Only for tests that run one at a time: the log is shared.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly | AttributeTargets.Class, AllowMultiple = false)]
public sealed class FailOnErrorLinesAttribute : BeforeAfterTestAttribute
{
    public override void Before(MethodInfo methodUnderTest, IXunitTest test) => ErrorLines.Begin();

    public override void After(MethodInfo methodUnderTest, IXunitTest test)
    {
        if (ErrorLines.End() is { } why) Assert.Fail(why);
    }
}

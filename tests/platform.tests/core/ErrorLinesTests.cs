/*
 * Checks the rule that fails a test over undeclared error lines by running that rule by hand
 * around small bodies that log or throw. UnderTheRule returns the exception the rule raises, or
 * null when it is content, and the tests read its message.
 */
using Wreckfield.Tests;
using Xunit.Sdk;

namespace Wreckfield.Platform.Tests.Core;

[Collection("engine")]
public sealed class ErrorLinesTests
{
    // The rule run by hand around a test body (the outer run of the rule sees nothing of it).
    static Exception? UnderTheRule(Action body)
    {
        var rule = new FailOnErrorLinesAttribute();
        rule.Before(null!, null!);
        // Only After is wrapped in Record.Exception, so an exception from the body itself goes to
        // the caller and cannot pass for the rule's verdict.
        body();
        return Record.Exception(() => rule.After(null!, null!));
    }

    [Fact]
    public void An_error_line_the_test_did_not_declare_fails_it_and_is_named_and_a_declared_one_does_not()
    {
        bool console = Log.ToConsole;
        Log.ToConsole = false;
        try
        {
            var failed = UnderTheRule(() =>
            {
                ErrorLines.Expect("the expected one");
                Log.Error("this is the expected one");
                Log.Warning("a warning is not an error");
                Log.Error("the wheel came off");
            });
            var fail = Assert.IsType<FailException>(failed);
            // Of the three lines logged, the declared error and the warning must not count, which
            // leaves one.
            Assert.Contains("1 unexpected error line", fail.Message);
            Assert.Contains("the wheel came off", fail.Message);
            Assert.DoesNotContain("expected one", fail.Message);

            Assert.Null(UnderTheRule(() =>
            {
                // One declaration covers both lines below, since each contains this fragment.
                ErrorLines.Expect("came off");
                Log.Error("the wheel came off");
                Log.Error("the door came off");
            }));
        }
        finally { Log.ToConsole = console; }
    }

    [Fact]
    public void A_hook_that_throws_fails_the_test_through_its_error_line()
    {
        var failed = UnderTheRule(() =>
        {
            using var e = new Loop.Engine();
            e.AddToBuild(new Loop.SceneDefinition("One", _ => new Scenes.GameObject("bad").AddComponent<Throws>()));
            e.LoadScene("One");
            // The engine catches the throw and logs it, so the error line is all the rule has to
            // go by.
            e.Frame(0.02f);
        });
        Assert.Contains("Throws on \"bad\" failed in OnFrame", Assert.IsType<FailException>(failed).Message);
    }

    sealed class Throws : Scenes.Component
    {
        protected internal override void OnFrame() => throw new InvalidOperationException("boom");
    }
}

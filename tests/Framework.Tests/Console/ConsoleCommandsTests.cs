/*
 * Tests console commands from discovery by attribute to the call of the method. The fixture
 * classes declare commands that append to a shared static list, so a test can see which method ran
 * and with what arguments. ConsoleCommands.Run reports its answers through the log, which
 * LogCapture records. The test constructor empties the list and keeps only the "fixture" commands,
 * so each case starts clean and never runs the program's own.
 */
using System.Numerics;
using Kolvex;
using Kolvex.Engine;

namespace Framework.Tests.Console;

/// <summary>Commands of the "fixture" category, found by their declaration like every other.</summary>
public static class FixtureCommands
{
    /// <summary>
    /// Shared by both fixture classes and by all cases; the test constructor must clear it before
    /// each one.
    /// </summary>
    public static readonly List<string> Calls = new();

    /// <summary>
    /// Declared with capitals on purpose: discovery has to store space and name in lower case for
    /// the filter and lookups below to find it.
    /// </summary>
    [Kolvex.Console("Fixture", "Notif", "(delayInSeconds) : Test local notification system")]
    public static void Notif(int delayInSeconds) => Calls.Add("notif " + delayInSeconds);

    /// <summary>
    /// One parameter of each convertible type. With no help text given, discovery writes one from
    /// the parameter names and types.
    /// </summary>
    [Kolvex.Console("fixture", "all")]
    public static void All(bool flag, int count, string text, float scale) => Calls.Add($"all {flag} {count} {text} {scale}");

    /// <summary>
    /// An empty name makes discovery fall back to the method's name, giving "bare".
    /// </summary>
    [Kolvex.Console("fixture", "")]
    public static void Bare() => Calls.Add("bare");

    /// <summary>
    /// A Vector2 can be listed in the help but not filled from typed text, which leads to the "Not
    /// a type value!" answer.
    /// </summary>
    [Kolvex.Console("fixture", "vector")]
    public static void Vector(Vector2 at) => Calls.Add("vector " + at);

    [Kolvex.Console("fixture", "throws")]
    public static void Throws() => throw new InvalidOperationException("from the command");
}

public sealed class InstanceCommands
{
    /// <summary>
    /// An instance method is still discovered; it is refused only when someone runs it.
    /// </summary>
    [Kolvex.Console("fixture", "instance")]
    public void Instance() => FixtureCommands.Calls.Add("instance");
}

public class ConsoleCommandsTests : IDisposable
{
    private readonly LogCapture log = new();
    private readonly List<MethodObject> commands;

    public ConsoleCommandsTests()
    {
        FixtureCommands.Calls.Clear();
        commands = ConsoleCommands.Discover().Where(m => m.space == "fixture").ToList();
    }

    public void Dispose() => log.Dispose();

    private string[] Answers() => log.Of(LogLevel.Info).Select(l => l.Text).ToArray();

    [Fact]
    public void Declared_commands_are_found_lower_cased_with_generated_help_and_the_method_name_for_an_empty_name()
    {
        // ToDictionary throws on a repeated key, so this also requires the fixture names to be
        // unique.
        var byName = commands.ToDictionary(m => m.name);
        Assert.Equal("(delayInSeconds) : Test local notification system", byName["notif"].help);
        Assert.Equal("flag:bool count:int text:string scale:float", byName["all"].help);
        Assert.Equal("", byName["bare"].help);
        Assert.Equal("at:Vector2", byName["vector"].help);
        Assert.True(byName.ContainsKey("instance"));
    }

    [Fact]
    public void The_program_declares_the_console_own_commands()
    {
        var all = ConsoleCommands.Discover().Select(m => m.space + " " + m.name).ToHashSet();
        // Checked as a subset, so adding further commands to the program does not break this test.
        foreach (var expected in new[] { "save log", "clear cache", "clear data", "path data", "path cache", "game notif" })
            Assert.Contains(expected, all);
    }

    [Theory]
    [InlineData("fixture", "Nothing to execute!")]
    [InlineData("fixture nope", "Command not found!")]
    [InlineData("other notif 5", "Command not found!")]
    [InlineData("fixture instance", "Function is not static!")]
    [InlineData("fixture notif", "Mismatched parameters!\nfixture notif (delayInSeconds) : Test local notification system")]
    [InlineData("fixture notif 1 2", "Mismatched parameters!\nfixture notif (delayInSeconds) : Test local notification system")]
    [InlineData("fixture vector 1", "Not a type value!")]
    public void A_bad_line_gets_its_answer_and_runs_nothing(string line, string answer)
    {
        // Run logs the line itself before its answer, so two entries are expected even for a line
        // that fails.
        ConsoleCommands.Run(commands, line);
        Assert.Equal(new[] { "Execute: " + line, answer }, Answers());
        Assert.Empty(FixtureCommands.Calls);
    }

    /// <summary>
    /// Text that does not parse gives the type's zero value and the command still runs: "yes"
    /// becomes False, "x" and "z" become 0. A command without parameters ignores whatever follows
    /// its name.
    /// </summary>
    [Theory]
    [InlineData("FIXTURE NOTIF 12", "notif 12")]
    [InlineData("fixture notif abc", "notif 0")]
    [InlineData("fixture all TRUE 7 word 2.5", "all True 7 word 2.5")]
    [InlineData("fixture all yes x y z", "all False 0 y 0")]
    [InlineData("fixture bare and anything after", "bare")]
    public void Arguments_are_converted_by_parameter_type(string line, string call)
    {
        ConsoleCommands.Run(commands, line);
        Assert.Equal(new[] { call }, FixtureCommands.Calls);
    }

    [Fact]
    public void Two_blanks_in_a_row_make_an_empty_piece_that_shifts_the_arguments()
    {
        // Splitting on single blanks yields "fixture", "", "notif", "5", so the command name
        // looked up is the empty piece.
        ConsoleCommands.Run(commands, "fixture  notif 5");
        Assert.Equal("Command not found!", Answers()[^1]);
        // Here the pieces after the name are "" and "5": two arguments for a method that takes
        // one.
        ConsoleCommands.Run(commands, "fixture notif  5");
        Assert.StartsWith("Mismatched parameters!", Answers()[^1]);
        Assert.Empty(FixtureCommands.Calls);
    }

    [Fact]
    public void Help_lists_every_command_and_says_when_there_is_none()
    {
        ConsoleCommands.Run([], "help");
        Assert.Equal(new[] { "No command founded!" }, Answers());
        ConsoleCommands.Run(commands, "HELP");
        string list = Answers()[^1];
        Assert.StartsWith("List of commands:\n", list);
        Assert.Contains("fixture all flag:bool count:int text:string scale:float\n", list);
        // The blank before the line break remains because this command has no help to follow its
        // name.
        Assert.Contains("fixture bare \n", list);
    }

    [Fact]
    public void A_failing_command_throws_to_the_caller()
    {
        // The type and message seen here are those of the command's own exception, not a
        // reflection wrapper around it.
        var e = Assert.Throws<InvalidOperationException>(() => ConsoleCommands.Run(commands, "fixture throws"));
        Assert.Equal("from the command", e.Message);
    }
}

using Vitaro.App.Automation;
using Vitaro.Engine.Input;

namespace Vitaro.Tests.Automation;

public class ScriptParserTests
{
    [Fact]
    public void ReadsStepsQuotesAndComments()
    {
        var steps = ScriptParser.Parse("""
            # the gallery form
            tap "Weiter zur Übung"
            type digits 12345
              type name "Anne \"Nan\" de Vries"
            drag list 0 -600.5
            wait 0.5
            wait-for Galerie 2
            expect-text Grüße
            expect-no-text Fehler
            screenshot out/form.png
            select level 2
            key Shift+Tab
            quit
            """);
        Assert.Equal(
            [StepKind.Tap, StepKind.Type, StepKind.Type, StepKind.Drag, StepKind.Wait, StepKind.WaitFor, StepKind.ExpectText,
             StepKind.ExpectNoText, StepKind.Screenshot, StepKind.Select, StepKind.Key, StepKind.Quit],
            steps.Select(s => s.kind));
        Assert.Equal("Weiter zur Übung", steps[0].Arg(0));
        Assert.Equal(2, steps[0].line);
        Assert.Equal(["name", "Anne \"Nan\" de Vries"], steps[2].args);
        Assert.Equal(-600.5f, steps[3].Number(2));
    }

    [Theory]
    [InlineData("jump 3", "line 1: unknown step \"jump\"")]
    [InlineData("tap", "line 1: tap takes 1 argument(s), got 0")]
    [InlineData("type digits 1 2", "line 1: type takes 1–2 argument(s), got 3")]
    [InlineData("tap \"open", "line 1: a quote is not closed")]
    [InlineData("wait soon", "line 1: \"soon\" is not a number")]
    [InlineData("wait -1", "line 1: \"-1\" must not be negative")]
    [InlineData("drag list 1e999 0", "line 1: \"1e999\" is not a number")]
    [InlineData("select level x", "line 1: select expects an option index")]
    [InlineData("key Hyper+Q", "line 1: unknown key \"Hyper+Q\"")]
    [InlineData("\n\nquit now", "line 3: quit takes 0 argument(s), got 1")]
    public void RejectsBadLinesNamingTheLine(string script, string message)
    {
        var e = Assert.Throws<FormatException>(() => ScriptParser.Parse(script));
        Assert.StartsWith(message, e.Message);
    }

    [Theory]
    [InlineData("Enter", Key.Enter, KeyModifiers.None)]
    [InlineData("esc", Key.Escape, KeyModifiers.None)]
    [InlineData("Shift+Tab", Key.Tab, KeyModifiers.Shift)]
    [InlineData("Ctrl+V", Key.V, KeyModifiers.Control)]
    [InlineData("Back", Key.None, KeyModifiers.None)]
    public void KeyNames(string name, Key key, KeyModifiers mods)
    {
        Assert.True(ScriptKeys.TryParse(name, out var press));
        Assert.Equal(new KeyPress(key, mods), press);
    }

    [Theory]
    [InlineData("None")]
    [InlineData("5")]
    [InlineData("Shift+Back")]
    [InlineData("Ctrl+")]
    public void UnknownKeys(string name) => Assert.False(ScriptKeys.TryParse(name, out _));
}

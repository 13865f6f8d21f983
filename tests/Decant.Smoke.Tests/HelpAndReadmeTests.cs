using Decant.Engine;
using System.Text.RegularExpressions;

namespace Decant.Smoke.Tests;

/// <summary>
/// The README's tables of options, keys and environment against the tables the executable is built
/// from (which also make --help), cell by cell, so the page cannot drift from the game.
/// </summary>
public sealed class HelpAndReadmeTests
{
    static readonly string[] Readme = File.ReadAllLines(Path.Combine(Repository.Root, "README.md"));

    /// <summary>The rows of the table under the header line starting with <paramref name="header"/>, as trimmed cells.</summary>
    static List<string[]> Table(string header)
    {
        int at = Array.FindIndex(Readme, l => l.StartsWith(header, StringComparison.Ordinal));
        Assert.True(at >= 0, $"the README has no table headed {header}");
        var rows = new List<string[]>();
        for (int i = at + 2; i < Readme.Length && Readme[i].StartsWith('|'); i++)
        {
            // a cell's "\|" is a bar inside it, not a border
            var cells = Readme[i].Replace("\\|", "\u0001").Split('|')[1..^1];
            rows.Add(cells.Select(c => c.Replace("\u0001", "|").Trim()).ToArray());
        }
        return rows;
    }

    [Fact]
    public void The_option_table_names_each_option_with_its_value_as_the_help_does()
    {
        // "`--width W`, `--height H`" names two
        var readme = Table("| option |").SelectMany(r => Regex.Matches(r[0], "`(--[^`]+)`").Select(m => m.Groups[1].Value)).ToHashSet();
        var help = CommandLine.Labels.ToHashSet();
        Assert.Empty(help.Except(readme).Select(l => "not in the README: " + l).Concat(readme.Except(help).Select(l => "not in --help: " + l)));
    }

    [Fact]
    public void The_key_table_is_the_binding_table()
    {
        var readme = Table("| key | pad |").Select(r => string.Join(" | ", r)).ToArray();
        var bindings = InputBindings.All.Select(b => string.Join(" | ", b.keysText, b.padText, b.onBoard, b.inPanel)).ToArray();
        Assert.Equal(bindings, readme);
    }

    [Fact]
    public void The_help_and_the_readme_name_the_same_environment_and_agree_on_wayland()
    {
        var readme = Table("| variable |").Concat(Table("| Variable |"))
            .SelectMany(r => Regex.Matches(r[0], "`([A-Z][A-Z0-9_]+)(=[^`]*)?`").Select(m => m.Groups[1].Value)).ToHashSet();
        var help = HelpSections.Environment.Select(e => e.name).ToHashSet();
        Assert.Empty(help.Except(readme).Select(n => "not in the README: " + n).Concat(readme.Except(help).Select(n => "not in --help: " + n)));
        Assert.Contains(StartTrace.Variable, help);
        Assert.Contains(DeveloperSwitches.OfflineVariable, help);

        // the window needs X11: both say that WAYLAND_DISPLAY on its own does not do
        var usage = CommandLine.Usage();
        Assert.Contains("WAYLAND_DISPLAY alone is not enough", usage);
        Assert.Contains("`WAYLAND_DISPLAY` alone is not enough", string.Join("\n", Readme));
        Assert.DoesNotContain("DISPLAY, WAYLAND_DISPLAY", usage);
    }

    [Fact]
    public void The_help_lists_every_key_binding()
    {
        var usage = CommandLine.Usage();
        foreach (var b in InputBindings.All)
        {
            Assert.Contains(b.onBoard, usage);
            if (b.inPanel.Length > 0) Assert.Contains(b.inPanel, usage);
            foreach (var cell in new[] { b.keysText, b.padText }.Where(c => c.Length > 0))
                Assert.Contains(InputBinding.Plain(cell), usage);
        }
    }
}

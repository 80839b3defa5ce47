/*
 * Holds docs/levels.md against the level reader in both directions and runs the page's own example
 * through the level checker. Tables cuts the page into member names by heading, which are compared
 * with LevelFileMembers.ByObject. That comparison is worth something only while the reader takes
 * its allowed members from the same table, so another test searches the reader's source for
 * literal lists.
 */
using System.Text.RegularExpressions;
using Content.Levels;

namespace Game.Tests;

/// <summary>docs/levels.md describes exactly the members the level reader accepts, and its example is a sound level.</summary>
public class LevelDocsTests
{
    /// <summary>
    /// Climbs five folders from the test's output, such as tests/Game.Tests/bin/Debug/net, to the
    /// repository root. A different output depth breaks this path and the source path below.
    /// </summary>
    static string Page => File.ReadAllText(Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../../docs/levels.md")));

    /// <summary>The first column of each table, by the "## heading" above it.</summary>
    static Dictionary<string, List<string>> Tables(string page)
    {
        var tables = new Dictionary<string, List<string>>();
        List<string>? current = null;
        foreach (var line in page.Split('\n'))
        {
            // Only a heading of a single word starts a table. The trailing \s* also takes the
            // carriage return that splitting on \n leaves in a file with Windows line ends.
            var heading = Regex.Match(line, @"^## (\w+)\s*$");
            if (heading.Success) { current = new List<string>(); tables[heading.Groups[1].Value] = current; continue; }
            // Takes rows whose first cell is one bare word, which passes over the dashed
            // separator; the title row is dropped by its word "member".
            var row = Regex.Match(line, @"^\| (\w+) \|");
            if (row.Success && current != null && row.Groups[1].Value != "member") current.Add(row.Groups[1].Value);
        }
        return tables;
    }

    [Fact]
    public void Every_member_the_reader_accepts_is_described_and_nothing_else()
    {
        var tables = Tables(Page);
        foreach (var (name, members) in LevelFileMembers.ByObject)
        {
            Assert.True(tables.ContainsKey(name), $"docs/levels.md has no \"## {name}\" section");
            var described = tables[name];
            var missing = members.Except(described).ToList();
            var extra = described.Except(members).ToList();
            Assert.True(missing.Count == 0, $"docs/levels.md, {name}: the reader accepts {string.Join(", ", missing)}, which the page does not describe");
            Assert.True(extra.Count == 0, $"docs/levels.md, {name}: describes {string.Join(", ", extra)}, which the reader does not accept");
        }
    }

    [Fact]
    public void The_reader_allows_only_members_from_the_shared_table()
    {
        // a member allowed by a literal list in the reader would escape the page's check
        // the reader is split by concern into partial files: every part is read
        string levels = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../../src/Content/Levels"));
        var parts = Directory.GetFiles(levels, "LevelFileReader*.cs");
        // Without this, a moved folder or renamed file could leave nothing to search, and a count
        // of zero would pass.
        Assert.Contains(parts, f => Path.GetFileName(f) == "LevelFileReader.cs");
        var literal = parts.Sum(f => Regex.Matches(File.ReadAllText(f), @"AllowOnly\(\s*""").Count);
        Assert.Equal(0, literal);
    }

    [Fact]
    public void The_example_on_the_page_is_a_sound_level()
    {
        // Singleline lets the dot cross line ends, and the lazy match stops at the first closing
        // fence.
        var block = Regex.Match(Page, "```json\n(.*?)```", RegexOptions.Singleline);
        Assert.True(block.Success, "docs/levels.md has no json example");
        using var host = EngineHost.CreateHeadless(new EngineOptions());
        Content.GameBoot.RegisterUnitTemplates(host);
        var faults = LevelChecker.CheckText(block.Groups[1].Value, "Example.json", host.Templates);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}

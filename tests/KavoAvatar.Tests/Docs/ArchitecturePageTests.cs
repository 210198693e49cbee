/*
 * Compares the role tables of the architecture page with the source tree and the loaded
 * assemblies. The repository root is found first, then the table rows are cut out of the page, and
 * the names between backticks are checked as types and folders. The readme must also mention the
 * page.
 */
using System.Text.RegularExpressions;

namespace KavoAvatar.Tests.Docs;

/// <summary>docs/architecture.md stays true: every type its role tables name exists, in the folder they give.</summary>
public sealed partial class ArchitecturePageTests
{
    private static string Root
    {
        get
        {
            // Climbs from the test binaries to the first folder that holds the solution file.
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Kavo.slnx"))) return dir.FullName;
            throw new FileNotFoundException("no repository above " + AppContext.BaseDirectory);
        }
    }

    [Fact]
    public void Every_type_the_role_tables_name_exists_in_the_folder_they_give_and_the_readme_links_the_page()
    {
        var page = File.ReadAllLines(Path.Combine(Root, "docs", "architecture.md"));
        int start = Array.IndexOf(page, "## Roles");
        // The section ends at the next second-level heading. If none follows, the result is -1 and
        // the assertion below fails.
        int end = start < 0 ? -1 : Array.FindIndex(page, start + 1, line => line.StartsWith("## ", StringComparison.Ordinal));
        Assert.True(start >= 0 && end > start, "the page has a roles section followed by another section");
        var rows = page[start..end].Where(line => line.StartsWith("| `", StringComparison.Ordinal)).ToArray();
        Assert.NotEmpty(rows);
        // Simple names without namespaces, from both the avatar and the engine assembly.
        var types = typeof(BaseRoom).Assembly.GetTypes().Concat(typeof(Kavo.Engine.Engine).Assembly.GetTypes()).Select(t => t.Name).ToHashSet();

        // Problems are collected so that one run reports all of them.
        var problems = new List<string>();
        foreach (var row in rows)
        {
            // The leading bar makes cell 0 empty, so the type names are in cell 1 and the folder
            // in cell 2.
            var cells = row.Split('|', StringSplitOptions.TrimEntries);
            var folder = Ticked().Match(cells[2]).Groups[1].Value;
            if (!Directory.Exists(Path.Combine(Root, "src", "KavoAvatar", folder))) problems.Add($"no folder src/KavoAvatar/{folder}");
            foreach (Match name in Ticked().Matches(cells[1]))
                if (!types.Contains(name.Groups[1].Value)) problems.Add($"no type {name.Groups[1].Value}");
        }

        Assert.Empty(problems);
        Assert.Contains("docs/architecture.md", File.ReadAllText(Path.Combine(Root, "README.md")));
    }

    [GeneratedRegex("`([^`]+)`")]
    private static partial Regex Ticked();
}

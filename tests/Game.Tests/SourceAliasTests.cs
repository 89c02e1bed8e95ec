using System.Text.RegularExpressions;

namespace MergeBattle.Game.Tests;

public class SourceAliasTests
{
    private static readonly Regex Alias = new(@"^\s*using\s+(?<alias>\w+)\s*=\s*(?<target>[\w.]+)\s*;", RegexOptions.Multiline);

    // An alias only shortens the name of what it stands for (RL for Raylib, EColor for the
    // engine's Color); one that calls a type by another name misleads every reader.
    [Fact]
    public void Every_alias_in_the_sources_abbreviates_the_type_it_stands_for()
    {
        var found = 0;
        foreach (var file in Directory.EnumerateFiles(Path.Combine(MergeBattle.Tests.Repository.Root, "src"), "*.cs", SearchOption.AllDirectories))
            foreach (Match m in Alias.Matches(File.ReadAllText(file)))
            {
                found++;
                var alias = m.Groups["alias"].Value;
                var target = m.Groups["target"].Value;
                Assert.True(Abbreviates(alias, target), $"{Path.GetFileName(file)}: \"{alias}\" does not abbreviate {target}");
            }
        Assert.True(found > 0, "no alias found: the pattern no longer matches the sources");
    }

    private static bool Abbreviates(string alias, string target)
    {
        var at = 0;
        foreach (var c in alias.ToLowerInvariant())
        {
            at = target.ToLowerInvariant().IndexOf(c, at);
            if (at < 0) return false;
            at++;
        }
        return true;
    }
}

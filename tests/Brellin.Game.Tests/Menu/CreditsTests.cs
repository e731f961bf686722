/*
 * Compares the credit lists in CreditsContent with what the repository holds: package references
 * in the project files under src, and font files directly in assets/fonts. Both tests build a
 * found set and a credited set and compare them in both directions, so a missing credit and a
 * stale one fail alike.
 */
using System.Xml.Linq;
using Brellin.Game.Tests.LanguageUtils;
using Brellin.Scenes;

namespace Brellin.Game.Tests.Menu;

/// <summary>A library or font added to the game without its credit (or a credit left behind) is a licence fault.</summary>
public sealed class CreditsTests
{
    [Fact]
    public void Every_package_the_game_s_projects_reference_is_credited_and_no_credit_names_a_package_they_dropped()
    {
        var root = LanguageFontTests.RepositoryRoot();
        // Package ids are compared without regard to case. A reference without an Include
        // attribute yields null, which OfType drops.
        var referenced = Directory.GetFiles(Path.Combine(root, "src"), "*.csproj", SearchOption.AllDirectories)
            .SelectMany(p => XDocument.Load(p).Descendants("PackageReference"))
            .Select(r => (string?)r.Attribute("Include"))
            .OfType<string>()
            .ToHashSet(StringComparer.OrdinalIgnoreCase);
        var credited = CreditsContent.Libraries.SelectMany(c => c.Sources).ToHashSet(StringComparer.OrdinalIgnoreCase);

        // An empty set would pass the first Except check, so a search that finds nothing has to
        // fail here.
        Assert.NotEmpty(referenced);
        Assert.Empty(referenced.Except(credited));
        Assert.Empty(credited.Except(referenced));
    }

    [Fact]
    public void Every_shipped_font_file_is_credited_and_every_credited_one_ships()
    {
        var fonts = Path.Combine(LanguageFontTests.RepositoryRoot(), "assets", "fonts");
        var shipped = Directory.GetFiles(fonts).Where(f => f.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".otf", StringComparison.OrdinalIgnoreCase))
            .Select(Path.GetFileName)
            .OfType<string>()
            .ToHashSet(StringComparer.Ordinal);
        var credited = CreditsContent.Fonts.SelectMany(c => c.Sources).ToHashSet(StringComparer.Ordinal);

        Assert.NotEmpty(shipped);
        // Sets promise no order, so both sides are sorted first; file names that differ in case
        // count as different.
        Assert.Equal(shipped.Order(StringComparer.Ordinal), credited.Order(StringComparer.Ordinal));
        Assert.All(CreditsContent.Libraries.Concat(CreditsContent.Fonts).Concat(CreditsContent.Tools), c => Assert.False(string.IsNullOrWhiteSpace(c.Licence), c.Name));
    }
}

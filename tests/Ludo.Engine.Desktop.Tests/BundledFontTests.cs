/*
 * Copies a regular, a bold and a Devanagari Noto font into a temporary folder, points a
 * FontResolver at that folder and checks which face it picks by weight and by text.
 */
using Ludo.Engine.Desktop.Text;

namespace Ludo.Engine.Desktop.Tests;

/// <summary>Release builds carry their fonts in a folder beside the executable; those come before the system's.</summary>
public class BundledFontTests
{
    private const string NOTO = "/usr/share/fonts/truetype/noto";

    [SkippableFact]
    public void Bundled_fonts_serve_the_family_its_weights_and_the_scripts_it_lacks()
    {
        string[] files = ["NotoSans-Regular.ttf", "NotoSans-Bold.ttf", "NotoSansDevanagari-Regular.ttf"];
        // All three files must be present, or the copy below would throw; a machine without them
        // reports a skip, not a failure.
        Skip.IfNot(files.All(f => File.Exists(Path.Combine(NOTO, f))), "fonts-noto-core is not installed (.ci/run installs it)");
        var folder = Directory.CreateTempSubdirectory("ludo-fonts-");
        try
        {
            foreach (var f in files) File.Copy(Path.Combine(NOTO, f), Path.Combine(folder.FullName, f));
            var fonts = new FontResolver(folder.FullName);

            var regular = fonts.Primary("Noto Sans", bold: false, italic: false);
            var bold = fonts.Primary("Noto Sans", bold: true, italic: false);
            Assert.Equal(("Noto Sans", 400), (regular.FamilyName, regular.FontWeight));
            Assert.Equal(("Noto Sans", 700), (bold.FamilyName, bold.FontWeight));
            // The asked family stays the same in both calls and only the text differs: the
            // Devanagari cluster moves to the script's own font, while "A" keeps Noto Sans.
            Assert.Equal("Noto Sans Devanagari", fonts.For("Noto Sans", false, false, "स्ते").FamilyName);
            Assert.Equal("Noto Sans", fonts.For("Noto Sans", false, false, "A").FamilyName);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }
}

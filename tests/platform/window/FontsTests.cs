using Rodovia.Platform.Window;
using Rodovia.Tests.Platform.Storage;
using SkiaSharp;

namespace Rodovia.Tests.Platform.Window;

/// <summary>The UI's faces come from the files shipped beside the game, else from the system's font manager; a broken file is passed over.</summary>
public class FontsTests
{
    private static readonly string Shipped = Path.Combine(AppContext.BaseDirectory, Fonts.ShippedFolder);

    [Theory]
    [InlineData(Fonts.RegularFile)]
    [InlineData(Fonts.BoldFile)]
    public void The_game_ships_its_faces_and_their_license(string file)
    {
        var (data, from) = Fonts.Find(Shipped, file, SKFontStyle.Normal);
        Assert.Equal(Path.Combine(Shipped, file), from);
        Assert.NotNull(data);
        Assert.True(File.Exists(Path.Combine(Shipped, "LICENSE")));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("not a font at all")]
    [InlineData("")]
    public void Without_a_usable_shipped_file_the_face_comes_from_the_system(string? content)
    {
        using var dir = new TempFolder();
        if (content != null) File.WriteAllText(dir.File(Fonts.RegularFile), content);
        var (data, from) = Fonts.Find(dir.Path, Fonts.RegularFile, SKFontStyle.Normal);
        // A machine with no fonts at all gets the built-in one; any other gives a face read from memory.
        if (from == null) Assert.Null(data);
        else
        {
            Assert.StartsWith("system: ", from);
            Assert.True(data!.Length > 1000);
        }
    }
}

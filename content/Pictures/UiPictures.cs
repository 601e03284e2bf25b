using Rickshaw.Content.Pictures.Raster;
using Rickshaw.Runtime.Rendering;

namespace Rickshaw.Content.Pictures;

/// <summary>
/// Every picture of the interface by name: loading screen, home screens, HUD, on-screen controls, minimap
/// icons and the in-house ads. Each is drawn once, on first use, and then shared.
/// </summary>
public static class UiPictures
{
    private static readonly Lazy<Dictionary<string, PictureEntry>> Catalogue = new(BuildCatalogue);

    /// <summary>All entries, in catalogue order.</summary>
    public static IReadOnlyCollection<PictureEntry> All => Catalogue.Value.Values;

    /// <summary>The entry with this name.</summary>
    /// <exception cref="KeyNotFoundException">No picture has that name.</exception>
    public static PictureEntry Entry(string name) =>
        Catalogue.Value.TryGetValue(name, out var e) ? e : throw new KeyNotFoundException("No interface picture is named '" + name + "'.");

    /// <summary>The picture with this name (drawn on first use).</summary>
    public static Texture Get(string name) => Entry(name).Texture;

    /// <summary>The made-up games of the in-house ads, with the names of their pictures.</summary>
    public static IReadOnlyList<PromotedGame> PromotedGames => AdPictures.Games;

    /// <summary>True when a picture of this name exists.</summary>
    public static bool Contains(string name) => Catalogue.Value.ContainsKey(name);

    /// <summary>Writes every picture as "name.png" into <paramref name="folder"/> (created when missing); returns the files.</summary>
    public static List<string> ExportAll(string folder)
    {
        Directory.CreateDirectory(folder);
        var files = new List<string>();
        foreach (var entry in All)
        {
            var file = System.IO.Path.Combine(folder, entry.Name + ".png");
            PngWriter.Write(entry.Texture, file);
            files.Add(file);
        }

        return files;
    }

    private static Dictionary<string, PictureEntry> BuildCatalogue()
    {
        var list = new List<PictureEntry>();
        LoadingPictures.Register(list);
        HomePictures.Register(list);
        HudPictures.Register(list);
        ControlPictures.Register(list);
        MinimapPictures.Register(list);
        AdPictures.Register(list);
        GameplayPictures.Register(list);
        var map = new Dictionary<string, PictureEntry>(StringComparer.Ordinal);
        foreach (var e in list)
        {
            map.Add(e.Name, e);
        }

        return map;
    }
}

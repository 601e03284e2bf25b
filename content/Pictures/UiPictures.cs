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

    public const string LoadingGroup = "Loading";
    public const string HomeGroup = "Home";
    public const string HudGroup = "Hud";
    public const string ControlsGroup = "Controls";
    public const string MinimapGroup = "Minimap";
    public const string AdsGroup = "Ads";
    public const string GameplayGroup = "Gameplay";

    /// <summary>All entries, in catalogue order.</summary>
    public static IReadOnlyCollection<PictureEntry> All => Catalogue.Value.Values;

    /// <summary>The entry with this name.</summary>
    /// <exception cref="KeyNotFoundException">No picture has that name.</exception>
    public static PictureEntry Entry(string name) =>
        Catalogue.Value.TryGetValue(name, out var e) ? e : throw new KeyNotFoundException("No interface picture is named '" + name + "'.");

    /// <summary>The entries of the given groups, in catalogue order.</summary>
    public static List<PictureEntry> InGroups(params string[] groups) => All.Where(e => groups.Contains(e.Group)).ToList();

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

    private static void AddGroup(List<PictureEntry> list, string group, Action<List<PictureEntry>> register)
    {
        var first = list.Count;
        register(list);
        for (var i = first; i < list.Count; i++)
        {
            list[i].Group = group;
        }
    }

    private static Dictionary<string, PictureEntry> BuildCatalogue()
    {
        var list = new List<PictureEntry>();
        AddGroup(list, LoadingGroup, LoadingPictures.Register);
        AddGroup(list, HomeGroup, HomePictures.Register);
        AddGroup(list, HudGroup, HudPictures.Register);
        AddGroup(list, ControlsGroup, ControlPictures.Register);
        AddGroup(list, MinimapGroup, MinimapPictures.Register);
        AddGroup(list, AdsGroup, AdPictures.Register);
        AddGroup(list, GameplayGroup, GameplayPictures.Register);
        var map = new Dictionary<string, PictureEntry>(StringComparer.Ordinal);
        foreach (var e in list)
        {
            map.Add(e.Name, e);
        }

        return map;
    }
}

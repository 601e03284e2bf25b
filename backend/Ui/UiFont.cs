using System.Numerics;
using Raylib_cs;
using Rickshaw.Runtime.Logging;
using Rickshaw.Runtime.Maths;
using Rickshaw.Runtime.UI;

namespace Rickshaw.Backend.Ui;

/// <summary>
/// The interface's font: DejaVu Sans, shipped beside the program (Fonts/DejaVuSans.ttf), else a TrueType
/// font found on the system (DejaVu Sans or Liberation Sans in the usual font folders), or the built-in
/// pixel font when none is found. It is rasterised once at a large size
/// with mipmaps and scaled down when drawn; its advance widths are the <see cref="IFontMetrics"/> the
/// interface lays texts out with, so measured and drawn text always agree. Needs an open window.
/// </summary>
public sealed unsafe class UiFont : IFontMetrics, IDisposable
{
    /// <summary>Pixel size the glyphs are rasterised at.</summary>
    public const int AtlasSize = 64;

    /// <summary>Line height as a multiple of the pixel size.</summary>
    public const float LineFactor = 1.15f;

    private static readonly string[] CandidateFiles =
    [
        "DejaVuSans.ttf",
        "LiberationSans-Regular.ttf",
        "Arial.ttf",
        "arial.ttf",
        "FreeSans.ttf",
        "NotoSans-Regular.ttf",
    ];

    private static readonly string[] FontFolders =
    [
        "/usr/share/fonts",
        "/usr/local/share/fonts",
        "/usr/X11R6/lib/X11/fonts",
        "/Library/Fonts",
        "/System/Library/Fonts",
        "C:\\Windows\\Fonts",
    ];

    private readonly float[] latinAdvance = new float[256];
    private readonly Dictionary<int, float> otherAdvance = [];
    private readonly bool builtIn;
    private float fallbackAdvance;

    /// <summary>The font shipped with the game, beside the program.</summary>
    public static string ShippedFont => Path.Combine(AppContext.BaseDirectory, "Fonts", "DejaVuSans.ttf");

    /// <summary>Loads the font (the shipped one, else the first of the candidates found, else the built-in one).</summary>
    /// <param name="path">A TrueType file to use instead of searching; null to search.</param>
    /// <param name="extraCodepoints">Characters beyond Latin-1 and common punctuation that texts use.</param>
    public UiFont(string? path = null, IEnumerable<int>? extraCodepoints = null)
    {
        var codepoints = Codepoints(extraCodepoints);
        path ??= File.Exists(ShippedFont) ? ShippedFont : FindSystemFont();
        if (path != null)
        {
            Font = Raylib.LoadFontEx(path, AtlasSize, codepoints, codepoints.Length);
            if (Raylib.IsFontValid(Font) && Font.GlyphCount > 1)
            {
                Source = path;
                Font.Texture = WithMipmaps(Font.Texture);
                Raylib.SetTextureFilter(Font.Texture, TextureFilter.Trilinear);
            }
            else
            {
                Log.Warning($"Font '{path}' could not be loaded; using the built-in font.");
                path = null;
            }
        }
        else
        {
            Log.Warning("No TrueType font (DejaVu Sans or Liberation Sans) was found; using the built-in font.");
        }

        if (path == null)
        {
            Font = Raylib.GetFontDefault();
            Source = "built-in";
            builtIn = true;
        }

        BaseSize = Math.Max(1, Font.BaseSize);
        BuildAdvances();
    }

    /// <summary>
    /// The atlas again with its mipmaps, built on the processor (see <see cref="Drawing.MipChain"/>): the
    /// driver's own mipmap generation costs a software renderer most of a frame.
    /// </summary>
    private static Texture2D WithMipmaps(Texture2D atlas)
    {
        var image = Raylib.LoadImageFromTexture(atlas);
        var colours = Raylib.LoadImageColors(image);
        var w = image.Width;
        var h = image.Height;
        Raylib.UnloadImage(image);
        var chain = new Rgba32[Drawing.MipChain.TotalTexels(w, h)];
        Drawing.MipChain.Build(new ReadOnlySpan<Rgba32>(colours, w * h), w, h, chain);
        Raylib.UnloadImageColors(colours);
        Texture2D result;
        fixed (Rgba32* p = chain)
        {
            result = Raylib.LoadTextureFromImage(new Image
            {
                Data = p,
                Width = w,
                Height = h,
                Mipmaps = Drawing.MipChain.LevelCount(w, h),
                Format = PixelFormat.UncompressedR8G8B8A8,
            });
        }

        Raylib.UnloadTexture(atlas);
        return result;
    }

    /// <summary>The loaded font.</summary>
    public Font Font;

    /// <summary>The file the font came from, or "built-in".</summary>
    public string Source { get; private set; } = "built-in";

    public int BaseSize { get; }

    /// <summary>Extra space between letters in pixels at a size (the built-in font needs one atlas pixel).</summary>
    public float Spacing(float pixelSize) => builtIn ? pixelSize / BaseSize : 0f;

    /// <summary>The advance of one character at a pixel size, spacing included.</summary>
    public float AdvanceOf(int codepoint, float pixelSize)
    {
        if (builtIn)
        {
            if (codepoint == '…')
            {
                return 3f * AdvanceOf('.', pixelSize);
            }

            codepoint = AsciiStandIn(codepoint);
        }

        float a;
        if (codepoint is >= 0 and < 256)
        {
            a = latinAdvance[codepoint];
        }
        else if (!otherAdvance.TryGetValue(codepoint, out a))
        {
            a = fallbackAdvance;
        }

        return (a * pixelSize / BaseSize) + Spacing(pixelSize);
    }

    public float MeasureWidth(ReadOnlySpan<char> text, float pixelSize)
    {
        var w = 0f;
        foreach (var c in text)
        {
            w += AdvanceOf(c, pixelSize);
        }

        return w;
    }

    public float LineHeight(float pixelSize) => pixelSize * LineFactor;

    /// <summary>Draws one character with its top-left at a point; returns the advance.</summary>
    public float DrawChar(int codepoint, Vector2 topLeft, float pixelSize, Color colour)
    {
        if (builtIn && codepoint == '…')
        {
            var dot = AdvanceOf('.', pixelSize);
            for (var i = 0; i < 3; i++)
            {
                Raylib.DrawTextCodepoint(Font, '.', topLeft + new Vector2(i * dot, 0f), pixelSize, colour);
            }

            return 3f * dot;
        }

        var drawn = builtIn ? AsciiStandIn(codepoint) : codepoint;
        if (drawn != ' ' && drawn != '\t' && drawn != 0xA0)
        {
            Raylib.DrawTextCodepoint(Font, drawn, topLeft, pixelSize, colour);
        }

        return AdvanceOf(codepoint, pixelSize);
    }

    // The built-in font has ASCII only: typographic quotes and dashes fall back to their plain forms.
    private static int AsciiStandIn(int codepoint) => codepoint switch
    {
        '‘' or '’' or '‚' => '\'',
        '“' or '”' or '„' => '"',
        '–' or '—' => '-',
        '•' => '*',
        '×' => 'x',
        _ => codepoint,
    };

    public void Dispose()
    {
        if (!builtIn)
        {
            Raylib.UnloadFont(Font);
            Font = default;
        }
    }

    /// <summary>The first candidate font file in the usual folders, or null.</summary>
    public static string? FindSystemFont()
    {
        foreach (var name in CandidateFiles)
        {
            foreach (var folder in FontFolders)
            {
                var found = Search(folder, name, 0);
                if (found != null)
                {
                    return found;
                }
            }
        }

        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        foreach (var name in CandidateFiles)
        {
            var found = Search(Path.Combine(home, ".local", "share", "fonts"), name, 0) ?? Search(Path.Combine(home, ".fonts"), name, 0);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Latin-1, the punctuation texts use (quotes, dashes, ellipsis, bullet) and currency signs.</summary>
    public static int[] Codepoints(IEnumerable<int>? extra = null)
    {
        var set = new SortedSet<int>();
        for (var c = 32; c < 127; c++)
        {
            set.Add(c);
        }

        for (var c = 160; c < 256; c++)
        {
            set.Add(c);
        }

        foreach (var c in "‘’‚“”„–—…•€₹™←→↑↓✓×")
        {
            set.Add(c);
        }

        if (extra != null)
        {
            foreach (var c in extra)
            {
                if (c >= 32)
                {
                    set.Add(c);
                }
            }
        }

        return [.. set];
    }

    private static string? Search(string folder, string name, int depth)
    {
        try
        {
            if (!Directory.Exists(folder) || depth > 4)
            {
                return null;
            }

            var direct = Path.Combine(folder, name);
            if (File.Exists(direct))
            {
                return direct;
            }

            foreach (var sub in Directory.EnumerateDirectories(folder))
            {
                var found = Search(sub, name, depth + 1);
                if (found != null)
                {
                    return found;
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // An unreadable folder is skipped; other folders may still hold a font.
        }

        return null;
    }

    private void BuildAdvances()
    {
        for (var i = 0; i < Font.GlyphCount; i++)
        {
            var glyph = Font.Glyphs[i];
            var advance = glyph.AdvanceX != 0 ? glyph.AdvanceX : Font.Recs[i].Width;
            if (glyph.Value is >= 0 and < 256)
            {
                latinAdvance[glyph.Value] = advance;
            }
            else
            {
                otherAdvance[glyph.Value] = advance;
            }
        }

        // Characters the font lacks are drawn as its fallback glyph ('?'), so they measure as one.
        fallbackAdvance = latinAdvance['?'] > 0f ? latinAdvance['?'] : BaseSize * 0.5f;
        for (var c = 0; c < 256; c++)
        {
            if (latinAdvance[c] <= 0f && c >= 32)
            {
                latinAdvance[c] = fallbackAdvance;
            }
        }
    }
}

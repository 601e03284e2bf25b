namespace Rickshaw.Platform.Ads;

/// <summary>The ad formats of the local ads.</summary>
public enum AdFormat
{
    Banner,
    Interstitial,
    Rewarded,
    Native,
}

/// <summary>How a format of the local ads behaves.</summary>
public enum AdFill
{
    /// <summary>Loads after the load delay and shows.</summary>
    Fill,

    /// <summary>Every load fails with "no fill".</summary>
    NoFill,

    /// <summary>Every load fails with a simulated network error.</summary>
    Error,

    /// <summary>Loads after ten seconds instead of one.</summary>
    Slow,

    /// <summary>Loads, but showing fails.</summary>
    NoShow,

    /// <summary>Native only: the ad carries no image.</summary>
    NoImage,

    /// <summary>Native only: no advertiser text.</summary>
    NoAdvertiser,

    /// <summary>Native only: no icon.</summary>
    NoIcon,
}

/// <summary>
/// The fill behaviour of each format, from the command line's ads option: a comma list of MODE (every
/// format) or FORMAT=MODE, for example "fill,rewarded=nofill". Later entries win.
/// </summary>
public sealed class LocalAdsOptions
{
    private readonly AdFill[] fills = new AdFill[4];

    public AdFill this[AdFormat format]
    {
        get => fills[(int)format];
        set => fills[(int)format] = value;
    }

    /// <summary>Seconds before a load completes (normally 1; "slow" makes it 10).</summary>
    public float LoadDelay { get; set; } = 1f;

    public float SlowLoadDelay { get; set; } = 10f;

    /// <summary>Seconds before initialisation reports completion.</summary>
    public float InitializeDelay { get; set; } = 0.5f;

    /// <summary>Seconds a full-screen ad runs before it can be closed, and a rewarded ad before it pays.</summary>
    public float Countdown { get; set; } = 5f;

    /// <summary>
    /// Where the ads' events are raised instead of the main thread's next frame: given each event, it runs
    /// it elsewhere (tests hand it to a worker thread and wait for it there, to prove that the ad manager
    /// moves the events onto the main thread itself). Null: the main thread.
    /// </summary>
    public Action<Action>? RaiseEventsOn { get; set; }

    /// <summary>Reads an ads option; null with a reason when it is malformed.</summary>
    public static LocalAdsOptions? Parse(string spec, out string? error)
    {
        var options = new LocalAdsOptions();
        error = null;
        foreach (var raw in spec.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            var eq = raw.IndexOf('=', StringComparison.Ordinal);
            var modeText = eq < 0 ? raw : raw[(eq + 1)..];
            if (!TryMode(modeText, out var mode))
            {
                error = $"unknown ad mode \"{modeText}\" (fill, nofill, error, slow, noshow; for native also noimage, noadvertiser, noicon)";
                return null;
            }

            if (eq < 0)
            {
                if (mode >= AdFill.NoImage)
                {
                    error = $"\"{modeText}\" is a native mode: write native={modeText}";
                    return null;
                }

                for (var f = 0; f < options.fills.Length; f++)
                {
                    options.fills[f] = mode;
                }

                continue;
            }

            if (!Enum.TryParse<AdFormat>(raw[..eq], ignoreCase: true, out var format) || !Enum.IsDefined(format))
            {
                error = $"unknown ad format \"{raw[..eq]}\" (banner, interstitial, rewarded, native)";
                return null;
            }

            if (mode >= AdFill.NoImage && format != AdFormat.Native)
            {
                error = $"\"{modeText}\" applies to native ads only";
                return null;
            }

            options[format] = mode;
        }

        return options;
    }

    private static bool TryMode(string text, out AdFill mode)
    {
        mode = text.ToLowerInvariant() switch
        {
            "fill" => AdFill.Fill,
            "nofill" => AdFill.NoFill,
            "error" => AdFill.Error,
            "slow" => AdFill.Slow,
            "noshow" => AdFill.NoShow,
            "noimage" => AdFill.NoImage,
            "noadvertiser" => AdFill.NoAdvertiser,
            "noicon" => AdFill.NoIcon,
            _ => (AdFill)(-1),
        };
        return mode >= 0;
    }
}

/*
 * Writes three named parts of the state dump as JSON: the opened pages, the render quality and the
 * interface objects a player can see. Each class holds the source it was constructed with and
 * reads it afresh on every WriteState call, so the output shows the state at that moment. The
 * calls that open and close objects and arrays must stay paired on every path, because each
 * section writes one complete JSON value.
 */
using System.Globalization;
using System.Text.Json;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Hosting;
using Rickshaw.Runtime.Maths;
using Rickshaw.Runtime.Rendering;
using Rickshaw.Runtime.Services;
using Rickshaw.Runtime.UI;

namespace Rickshaw.App.Automation;

/// <summary>"browser": the pages the game opened (or, in a scripted run, would have opened).</summary>
internal sealed class BrowserSection(AppServices services) : IStateDumpContributor
{
    public string Section => "browser";

    public void WriteState(Utf8JsonWriter json)
    {
        json.WriteStartObject();
        json.WriteStartArray("opened");
        foreach (var url in services.OpenedUrls)
        {
            json.WriteStringValue(url);
        }

        json.WriteEndArray();
        json.WriteNumber("refused", services.RefusedUrls);
        json.WriteBoolean("launched", services.BrowserLaunched);
        json.WriteEndObject();
    }
}

/// <summary>"render": the quality level in force (0 low, 1 medium, 2 high).</summary>
internal sealed class RenderSection(World world) : IStateDumpContributor
{
    public string Section => "render";

    public void WriteState(Utf8JsonWriter json)
    {
        json.WriteStartObject();
        // The level is looked up through the world at each dump, so a change of quality between
        // two dumps shows in the second.
        json.WriteNumber("quality", RenderWorld.Of(world).Quality.Level);
        json.WriteEndObject();
    }
}

/// <summary>
/// "widgets": what a player sees of each active interface object that shows text, takes clicks, fills,
/// shows a picture or scrolls, in drawing order.
/// </summary>
internal sealed class WidgetsSection(World world) : IStateDumpContributor
{
    /// <summary>
    /// Kept for the section's lifetime because the probe refills one list on each call; the list it
    /// returns is valid only until the next ActiveObjects call.
    /// </summary>
    private readonly InterfaceProbe probe = new();

    public string Section => "widgets";

    public void WriteState(Utf8JsonWriter json)
    {
        json.WriteStartArray();
        // ActiveObjects runs the layout first and gives an empty list when the world has no
        // interface system, which leaves an empty array here.
        foreach (var o in probe.ActiveObjects(world))
        {
            var text = o.Get<UiText>();
            var button = o.Get<Button>();
            var image = o.Get<UiImage>();
            var raw = o.Get<RawImage>();
            var scroll = o.Get<ScrollView>();
            // Objects with none of these five components, such as plain containers, are passed
            // over; the optional properties below are left out when they do not apply.
            if (text == null && button == null && image == null && raw == null && scroll == null)
            {
                continue;
            }

            json.WriteStartObject();
            json.WriteString("name", o.Name);
            json.WriteString("path", o.Path);
            if (text != null)
            {
                json.WriteString("text", text.text);
            }

            if (button != null)
            {
                json.WriteBoolean("interactable", button.IsActiveAndEnabled && button.IsInteractable);
            }

            if (image != null)
            {
                // An image without a fill method has no meaningful amount, so "fill" is absent for
                // it. Rounding to four places turns 0.333333 into 0.3333.
                if (image.fillMethod != FillMethod.None)
                {
                    json.WriteNumber("fill", Math.Round(image.FillAmount, 4));
                }

                json.WriteString("color", Hex(image.color));
                if (image.texture != null)
                {
                    json.WriteString("picture", image.texture.Name);
                }

                if (o.Get<HueShift>() is { } hue)
                {
                    json.WriteStartObject("hue");
                    json.WriteBoolean("on", hue.Enabled);
                    json.WriteNumber("offset", Math.Round(hue.hueOffset, 4));
                    json.WriteEndObject();
                }
            }
            else if (raw?.texture != null)
            {
                json.WriteString("picture", raw.texture.Name);
            }

            if (scroll != null)
            {
                json.WriteNumber("scroll", Math.Round(scroll.HorizontalPosition, 4));
            }

            json.WriteEndObject();
        }

        json.WriteEndArray();
    }

    private static string Hex(Rgba c)
    {
        // Each channel takes two lower-case hex digits, alpha last: 255, 128, 0, 255 gives
        // #ff8000ff.
        var b = c.ToRgba32();
        return string.Create(CultureInfo.InvariantCulture, $"#{b.R:x2}{b.G:x2}{b.B:x2}{b.A:x2}");
    }
}

/*
 * Opens a hidden window for a real graphics context, queues two pictures for preparation, and
 * reads the uploaded texels back from the GPU. StartupUploads hands each picture over once its
 * mipmaps are ready, and the renderer then uploads it when GetTexture asks for it.
 */
using Raylib_cs;
using Rickshaw.Backend.Window;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Logging;
using Rickshaw.Runtime.Maths;
using Rickshaw.Runtime.Rendering;

namespace Rickshaw.App.Tests;

/// <summary>The start-up screen's uploads take mipmap chains built on a worker: they must show the picture as it is.</summary>
public sealed class StartupUploadTests
{
    public StartupUploadTests()
    {
        Log.ConsoleEnabled = false;
    }

    [WindowFact]
    public void A_picture_changed_after_its_mipmaps_were_built_ahead_goes_up_as_it_is_now_and_each_picture_goes_up_once_in_order()
    {
        using var host = WindowHost.Open(new World(), new WindowOptions { Width = 320, Height = 180, Vsync = false, Msaa = 0, Audio = false, Hidden = true });
        var red = Picture("red", new Rgba32(220, 30, 30));
        var repainted = Picture("repainted", new Rgba32(220, 30, 30));
        var uploads = new StartupUploads(host.Renderer);
        uploads.Add([red, repainted]);
        // The same picture is queued a second time; the list checked below must still hold it only
        // once.
        uploads.Add([repainted]);
        var taken = new List<Texture>();
        // TryTakeReady returns false while the next picture is still being built, so the loop
        // keeps asking until Count reaches zero.
        while (uploads.Count > 0)
        {
            if (uploads.TryTakeReady(out var picture))
            {
                taken.Add(picture);
            }
        }

        Assert.Equal([red, repainted], taken);
        Assert.True(host.Renderer.IsUploadPrepared(repainted));

        // Painted over after its chain was built, as a picture edited in play would be.
        repainted.Fill(new Rgba32(30, 200, 40));
        // The change mark is what makes the chain built earlier stale; the next GetTexture must
        // then use the green pixels, while red still goes up unchanged.
        repainted.MarkChanged();
        Assert.False(host.Renderer.IsUploadPrepared(repainted));
        Assert.Equal(new Color(220, 30, 30, 255), FirstTexel(host.Renderer.GetTexture(red)));
        Assert.Equal(new Color(30, 200, 40, 255), FirstTexel(host.Renderer.GetTexture(repainted)));
    }

    private static Texture Picture(string name, Rgba32 colour)
    {
        var t = new Texture(64, 32, name);
        t.Fill(colour);
        return t;
    }

    /// <summary>
    /// Copies the texture back into main memory, which must be freed even if reading fails. One
    /// texel is enough, as each picture is a single colour.
    /// </summary>
    private static Color FirstTexel(Texture2D gpu)
    {
        var image = Raylib.LoadImageFromTexture(gpu);
        try
        {
            return Raylib.GetImageColor(image, 0, 0);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}

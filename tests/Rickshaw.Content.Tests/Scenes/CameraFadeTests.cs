using Rickshaw.Content.Scenes;
using Rickshaw.Game.Ui;
using Rickshaw.Runtime.UI;
using Rickshaw.TestSupport;

namespace Rickshaw.Content.Tests.Scenes;

public class CameraFadeTests
{
    [Fact]
    public void Two_camera_cuts_in_a_row_each_fade_from_full_cover_and_leave_one_overlay_that_puts_itself_away()
    {
        using var h = new GameHarness();
        var ui = GameplayScreen.Build(h.World);
        h.Host.Frame();

        ui.DoCameraFade();
        var overlay = ui.cameraFadeCanvasInstance!;
        var picture = overlay.FindChild("fade")!.Get<UiImage>()!;
        h.Host.Frame();
        Assert.Equal(1f, picture.color.A);
        h.Host.Seconds(0.35f);
        Assert.InRange(picture.color.A, 0.05f, 0.95f);

        // The second cut comes while the first fade is half way: the screen is covered again at once.
        ui.DoCameraFade();
        h.Host.Frame();
        Assert.Same(overlay, ui.cameraFadeCanvasInstance);
        Assert.Equal(1f, picture.color.A);
        h.Host.Seconds(0.35f);
        Assert.True(overlay.ActiveSelf, "the second fade runs its own full length");

        h.Host.Seconds(0.5f);
        Assert.True(overlay.IsAlive);
        Assert.False(overlay.ActiveSelf);

        // A later cut shows the same overlay from full cover again.
        ui.DoCameraFade();
        h.Host.Frame();
        Assert.True(overlay.ActiveInTree);
        Assert.Equal(1f, picture.color.A);
        Assert.Single(h.World.FindAll<CameraFade>(includeInactive: true));
    }
}

using System.Numerics;
using Rickshaw.Content.Pictures;
using Rickshaw.Content.Roads;
using Rickshaw.Game.Ui;
using Rickshaw.Game.Vehicles;
using Rickshaw.Platform.Minimap;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.UI;

namespace Rickshaw.Content.Scenes;

/// <summary>
/// The gameplay screen's minimap, top left (the banner has the top right): a framed square window over
/// the level's map picture, following the player's vehicle, whose arrow turns with it.
/// </summary>
internal static class MinimapContent
{
    public const float WindowSize = 300f;
    public const float ViewMeters = 180f;

    public static MinimapController Build(World w, SceneObject miniMapCanvas)
    {
        var frame = UiKit.Panel(w, MiniMapComponent.CanvasName, miniMapCanvas, Vector2.Zero, new Vector2(24, 140), new Vector2(WindowSize + 16, WindowSize + 16), UiKit.Dusk, 18f);
        frame.Get<UiImage>()!.raycastTarget = false;
        var window = w.Create("minimap", frame);
        window.Add<UiRect>().Place(UiKit.Center, Vector2.Zero, new Vector2(WindowSize, WindowSize));
        window.Add<Mask>();
        var map = window.Add<RawImage>();
        map.raycastTarget = false;
        var controller = frame.Add<MinimapController>();
        controller.map = map;
        controller.viewMeters = ViewMeters;
        var north = UiKit.Text(w, "minimap north", frame, new Vector2(0.5f, 0f), new Vector2(0, -2), new Vector2(40, 36), "N", 30f, UiKit.Paper);
        north.raycastTarget = false;
        return controller;
    }

    /// <summary>The player's arrow on every vehicle the spawner can make.</summary>
    public static void MarkPlayerVehicles(VehicleSpawnerGamePlay spawner)
    {
        foreach (var vehicle in spawner.vehicles)
        {
            if (vehicle == null || vehicle.Get<MiniMapComponent>() != null)
            {
                continue;
            }

            var icon = vehicle.Add<MiniMapComponent>();
            icon.icon = UiPictures.Get("MinimapPlayer");
            icon.size = new Vector2(40, 40);
            icon.rotateWithObject = true;
            icon.clampDistance = 0f;
        }
    }

    /// <summary>Puts a level's map picture under the minimap, if the scene has one.</summary>
    public static void ShowLevel(World w, LevelSceneryResult level)
    {
        // The level may be shown while the scene's objects are still being created, before the minimap claimed its instance.
        if ((MinimapController.instance ?? w.FindFirst<MinimapController>(includeInactive: true)) is { } map)
        {
            var (min, size) = MinimapPicture.Area(level.Road);
            map.SetMap(level.Minimap, min, size);
        }
    }
}

using System.Numerics;
using Rickshaw.Content.Pictures;
using Rickshaw.Content.Roads;
using Rickshaw.Game.Fuel;
using Rickshaw.Game.Level;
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
        // In the corner, clear of the pins that wait on the top border for a place straight ahead.
        var north = UiKit.Text(w, "minimap north", frame, Vector2.Zero, new Vector2(12, 8), new Vector2(40, 36), "N", 30f, UiKit.Paper);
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

    /// <summary>
    /// Pins for what the level sends the driver to: the waiting passengers' pick-up (gone once they board),
    /// the destination (shown from then on, since its zone is switched on at the pick-up) and the challenge
    /// run's fuel cans (through the spawner's template, so every can it places has one). Pick-up and
    /// destination stay on the border however far away they are; a can shows within a few hundred metres.
    /// </summary>
    public static void MarkLevel(SceneObject root)
    {
        foreach (var data in root.FindAllInChildren<PassengerLevelData>(includeInactive: true))
        {
            Pin(data.pickUpZone, "MinimapPassenger", 40f, 0f);
            Pin(data.dropOffZone, "MinimapDestination", 40f, 0f);
        }

        foreach (var spawner in root.FindAllInChildren<GasCanSpawner>(includeInactive: true))
        {
            Pin(spawner.gasCan, "MinimapFuelCan", 34f, CanDistance);
        }
    }

    /// <summary>Metres from the vehicle within which a fuel can shows (on the border when outside the window).</summary>
    public const float CanDistance = 300f;

    private static void Pin(SceneObject? owner, string picture, float size, float distance)
    {
        if (owner == null || owner.Get<MiniMapComponent>() != null)
        {
            return;
        }

        var icon = owner.Add<MiniMapComponent>();
        icon.icon = UiPictures.Get(picture);
        icon.size = new Vector2(size, size);
        icon.clampDistance = distance;
        // The pin's tip, not its middle, marks the place.
        icon.pivot = new Vector2(0.5f, 0.95f);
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

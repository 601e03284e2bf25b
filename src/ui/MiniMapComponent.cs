using System.Numerics;
using Rickshaw.Game.Core;
using Rickshaw.Platform.Minimap;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Rendering;

namespace Rickshaw.Game.Ui;

/// <summary>
/// Gives its object an icon on the minimap, except in impossible-tracks mode. It registers once the
/// minimap has a target to follow (tried at start and then every second), so the order in which the
/// objects and the player's vehicle start does not matter.
/// </summary>
public sealed class MiniMapComponent : Component
{
    public const string CanvasName = "CanvasMiniMap";

    private static readonly InstanceSlot<MiniMapComponent> slot = new();

    public Texture? icon;
    public Vector2 size = new(20f, 20f);
    public bool rotateWithObject;
    public Vector3 upAxis = Vector3.UnitY;
    public bool copyInitialRotationFromOwner;
    public float customInitialIconRotation;
    public bool clampIconInBorder = true;
    public float clampDistance = 100f;

    /// <summary>The point of the icon that sits on the object: the middle, or near the bottom for a pin.</summary>
    public Vector2 pivot = new(0.5f, 0.5f);

    /// <summary>The handle the minimap returned for this icon, once registered.</summary>
    public MinimapMarker? mmo;

    private MinimapIconDescription? mme;
    private MinimapController? controller;

    public static MiniMapComponent? instance => slot.Value;

    protected override void OnCreated() => slot.Claim(this);

    protected override void OnStarted()
    {
        var mode = Level.LevelSettingManager.instance?.currentMode ?? MySceneManager.modeSelected;
        if (mode == ModeType.ImpossibleTrackMode)
        {
            return;
        }

        controller = World.FindByName(CanvasName, includeInactive: true)?.FindInChildren<MinimapController>(includeInactive: true);
        mme = new MinimapIconDescription
        {
            icon = icon,
            upAxis = upAxis,
            copyOwnerRotation = copyInitialRotationFromOwner,
            initialRotation = customInitialIconRotation,
            size = size,
            rotateWithObject = rotateWithObject,
            clampIconInBorder = clampIconInBorder,
            distanceLimit = clampDistance,
            pivot = pivot,
        };
        Schedule(nameof(TryRegister), TryRegister, 0f, 1f);
    }

    /// <summary>Registers with the minimap once it follows a target.</summary>
    private void TryRegister()
    {
        var map = MinimapController.instance ?? controller;
        if (map is not { target: not null } || mme == null)
        {
            return;
        }

        mmo = map.Register(Owner, mme);
        CancelScheduled(nameof(TryRegister));
    }
}

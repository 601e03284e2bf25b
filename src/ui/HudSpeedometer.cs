using System.Globalization;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Physics;
using Rickshaw.Runtime.UI;

namespace Rickshaw.Game.Ui;

/// <summary>
/// The head-up display's speedometer: the player vehicle's speed in whole km/h as text, and a needle turned
/// along the dial's arc (0 km/h pointing left, <see cref="fullScaleKmh"/> pointing right).
/// </summary>
public sealed class HudSpeedometer : Component
{
    /// <summary>The speed in km/h.</summary>
    public UiText? speedText;

    /// <summary>The needle, pointing left at rest; it turns clockwise about its own pivot.</summary>
    public UiRect? needle;

    public float fullScaleKmh = 80f;

    private RigidBody? body;
    private int shownKmh = -1;

    /// <summary>The speed shown, in whole km/h.</summary>
    public int ShownKmh => shownKmh;

    protected override void OnLateFrame()
    {
        // Looked for twice a second while there is none (the vehicle appears when driving starts).
        if ((body == null || !body.IsAlive || !body.IsActiveAndEnabled) && Time.FrameCount % 30 == 0)
        {
            body = GameplayVehicle.ActiveRigidBody(World);
        }

        var kmh = body == null ? 0 : (int)MathF.Round(body.Velocity.Length() * 3.6f);
        if (kmh == shownKmh)
        {
            return;
        }

        shownKmh = kmh;
        if (speedText != null)
        {
            speedText.Text = kmh.ToString(CultureInfo.InvariantCulture);
        }

        if (needle != null)
        {
            needle.rotation = 180f * Math.Clamp(kmh / fullScaleKmh, 0f, 1f);
        }
    }
}

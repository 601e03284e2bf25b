using System.Globalization;
using System.Numerics;
using Rickshaw.Game.Core;
using Rickshaw.Game.Ui;
using Rickshaw.Runtime.Animation;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Physics;
using Rickshaw.Runtime.UI;

namespace Rickshaw.Game.Level;

/// <summary>
/// The challenge mode's distance display: adds up the distance driven forward, shows it with one decimal
/// and "  KM", keeps the best distance in the preference store (written as it changes, so a run that ends
/// by quitting keeps its record) and pulses its text at milestones and when the record falls.
/// The fraction carries at 0.9, not 1: the display steps from x.9 to the next whole number, a fixed scale
/// that <see cref="countingSpeed"/> absorbs, and stored records compare the same way.
/// </summary>
public sealed class KmCounter : Component
{
    /// <summary>Animation parameter that enlarges the text for one frame.</summary>
    public const string EnlargeText = "enlargeText";

    /// <summary>Distance units per metre driven.</summary>
    public float countingSpeed;

    public UiText? bestKmCounterText;
    public UiText? yourDistanceText;
    public UiText? BestRecordText;

    /// <summary>The running distance (the text on this object).</summary>
    public UiText? kmCounterText;

    /// <summary>The text's animation controller, with the bool "enlargeText".</summary>
    public AnimationController? kmCounterTextAnimator;

    public int kmCounterIntPart;
    public float kmCounterFloatPart;
    public float kmCounterTotal;
    public float bestKmCounter;
    public float bestKmAtStart;
    public int AnimationPlayingDivisionFactor = 50;
    public bool playAnimationOnNewBest = true;
    public RigidBody? activeVehicleRigidBody;

    // The texts are rebuilt only when the one-decimal values they show change (no garbage per frame).
    private int shownTotalTenths = -1;
    private int shownBestTenths = -1;
    private bool pulsing;
    private float storedBest = float.NaN;

    /// <summary>Pulses of the text so far (milestones and the new record).</summary>
    internal int Pulses { get; private set; }

    protected override void OnEnabled() => AnimationPlayingDivisionFactor = 50;

    protected override void OnStarted()
    {
        kmCounterText ??= Owner.Get<UiText>();
        kmCounterTextAnimator ??= Owner.Get<AnimationController>();
        activeVehicleRigidBody ??= GameplayVehicle.ActiveRigidBody(World);
        bestKmCounter = bestKmAtStart = ReadBest();
        if (bestKmCounter > 0.1f)
        {
            UpdateAllKmCounters();
            bestKmCounterText?.Owner.SetActive(true);
        }
    }

    /// <summary>The stored best distance; a value that is not a finite number of at least 0 reads as 0.</summary>
    internal static float ReadBest()
    {
        var stored = GameServices.Prefs.GetFloat(PreferenceKeys.BestKmCounter, 0f);
        if (float.IsFinite(stored) && stored >= 0f)
        {
            return stored;
        }

        Runtime.Logging.Log.Warning($"The stored best distance '{stored.ToString(CultureInfo.InvariantCulture)}' is not a distance; it counts as 0.");
        return 0f;
    }

    protected override void OnFrame()
    {
        // Distance counts from the switch to play: the intro and the story move no vehicle of the player's.
        if (!UIGamePlay.DrivingHasStarted())
        {
            return;
        }

        if ((activeVehicleRigidBody == null || !activeVehicleRigidBody.IsAlive) && Time.FrameCount % 30 == 0)
        {
            activeVehicleRigidBody = GameplayVehicle.ActiveRigidBody(World);
        }

        if (activeVehicleRigidBody is { } body)
        {
            var velocity = body.Velocity;
            if (body.Owner.InverseTransformDirection(velocity).Z > 0f)
            {
                var horizontal = new Vector2(velocity.X, velocity.Z).Length();
                kmCounterFloatPart += horizontal * countingSpeed * Time.FrameTime;
            }
        }

        if (kmCounterFloatPart > 0.9f)
        {
            kmCounterIntPart += 1;
            kmCounterFloatPart = 0f;
        }

        kmCounterTotal = kmCounterIntPart + kmCounterFloatPart;
        var totalTenths = Tenths(kmCounterTotal);
        if (totalTenths != shownTotalTenths && kmCounterText != null)
        {
            kmCounterText.Text = Km(kmCounterTotal);
        }

        if (kmCounterTotal > 1f && AnimationPlayingDivisionFactor > 0 && kmCounterTotal % AnimationPlayingDivisionFactor == 0f)
        {
            Pulse();
        }

        if (playAnimationOnNewBest && bestKmAtStart > 0.1f && kmCounterTotal > bestKmAtStart)
        {
            playAnimationOnNewBest = false;
            Pulse();
        }

        if (kmCounterTotal > bestKmAtStart)
        {
            bestKmCounter = kmCounterTotal;
        }

        if (totalTenths != shownTotalTenths || Tenths(bestKmCounter) != shownBestTenths)
        {
            UpdateAllKmCounters();
        }
        else if (bestKmCounter != storedBest)
        {
            // The texts show tenths; the store keeps the record exactly, frame by frame.
            StoreBest();
        }
    }

    private void StoreBest()
    {
        storedBest = bestKmCounter;
        GameServices.Prefs.SetFloat(PreferenceKeys.BestKmCounter, bestKmCounter);
    }

    protected override void OnLateFrame()
    {
        // Each pulse lasts the one frame whose animation step saw it.
        if (pulsing)
        {
            pulsing = false;
            kmCounterTextAnimator?.SetBool(EnlargeText, false);
        }
    }

    private void Pulse()
    {
        pulsing = true;
        Pulses++;
        kmCounterTextAnimator?.SetBool(EnlargeText, true);
    }

    /// <summary>The best line, the failure screen's record and distance lines, and the stored best.</summary>
    public void UpdateAllKmCounters()
    {
        shownTotalTenths = Tenths(kmCounterTotal);
        shownBestTenths = Tenths(bestKmCounter);
        var best = OneDecimal(bestKmCounter);
        if (bestKmCounterText != null)
        {
            bestKmCounterText.Text = "BEST\n" + best + "  KM";
        }

        if (kmCounterTotal > bestKmAtStart)
        {
            SetText(BestRecordText, "NEW BEST\nRECORD\n" + best + "  KM");
            SetText(yourDistanceText, "YOU SET\nNEW\nRECORD!");
        }
        else
        {
            SetText(BestRecordText, "BEST\nRECORD\n" + best + "  KM");
            SetText(yourDistanceText, "YOUR\nDISTANCE\n" + OneDecimal(kmCounterTotal) + "  KM");
        }

        StoreBest();
    }

    internal static string Km(float value) => OneDecimal(value) + "  KM";

    private static string OneDecimal(float value) => value.ToString("0.0", CultureInfo.InvariantCulture);

    private static int Tenths(float value) => (int)MathF.Round(value * 10f);

    private static void SetText(UiText? text, string value)
    {
        if (text != null)
        {
            text.Text = value;
        }
    }
}

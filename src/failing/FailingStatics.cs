using Rickshaw.Game.Fuel;
using Rickshaw.Game.Modes;

namespace Rickshaw.Game.Failing;

/// <summary>The class-wide state of crashes, fuel and the stunt mode, back to a fresh program start.</summary>
internal static class FailingStatics
{
    public static void Reset()
    {
        CrashCheck.ResetStatics();
        FuelTank.ResetStatics();
        GasCan.ResetStatics();
        GasCanSpawner.ResetStatics();
        NOSController.ResetStatics();
        ImpossibleTracksModeController.ResetStatics();
        FallZone.occupied = 0;
    }
}

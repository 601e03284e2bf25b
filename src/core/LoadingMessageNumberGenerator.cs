using Rickshaw.Runtime.Randomness;

namespace Rickshaw.Game.Core;

/// <summary>
/// Picks the loading screen's hint: the first level load of a run shows a random hint, each later one
/// the next hint in order, wrapping to the first.
/// </summary>
public static class LoadingMessageNumberGenerator
{
    public static int randomNumber;
    public static bool randomGenerationAllowed = true;

    public static int GetIndexForLoadingMessage(int lowerLimitForRandomNumberInclusive, int upperlimitForRandomNumberExclusive)
    {
        if (randomGenerationAllowed)
        {
            randomNumber = GameRandom.Range(lowerLimitForRandomNumberInclusive, upperlimitForRandomNumberExclusive);
            randomGenerationAllowed = false;
        }
        else
        {
            randomNumber += 1;
            if (randomNumber == upperlimitForRandomNumberExclusive)
            {
                randomNumber = 0;
            }
        }

        return randomNumber;
    }
}

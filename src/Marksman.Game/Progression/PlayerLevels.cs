namespace Marksman.Game.Progression;

/// <summary>The player's experience points and the player level they make, with the share of the level done.</summary>
public sealed class PlayerLevels
{
    public int Xp;
    public int Level;
    public float LeftOver;
    public int XpRequiredForFirstLevel = 1;
    public int XpPerLevelAdder = 2;

    /// <summary>
    /// Level L takes 1 + 2·L points to complete (3, 5, 7, …); the player moves on only once the points
    /// exceed what the level takes, so exactly 3 points is level 1 with a full bar.
    /// </summary>
    public void Recount()
    {
        int level = 1;
        long xp = Xp;
        long need = XpRequiredForFirstLevel + (long)XpPerLevelAdder * level;
        // A level that takes nothing (or less) would never end; such constants are not the game's.
        while (xp > need && need > 0)
        {
            xp -= need;
            level++;
            need = XpRequiredForFirstLevel + (long)XpPerLevelAdder * level;
        }
        LeftOver = xp / ((float)XpRequiredForFirstLevel + (float)((long)XpPerLevelAdder * level));
        Level = level;
    }

    /// <summary>Adds points, stopping at the end of int, and recounts the level.</summary>
    public void Add(int points)
    {
        Xp = Economy.SaturatingAdd(Xp, points);
        Recount();
    }
}

namespace Marksman.Game.Core;

/// <summary>
/// A level key taken apart: "1-standard-3" is region 1, type "standard", mission 3. A value, so a
/// copy can be changed (the scene-number folding of driving missions does) without touching the original.
/// </summary>
public struct LevelName
{
    /// <summary>The whole key as it was given.</summary>
    public string levelName;
    public string levelType;
    public int regionNumber;
    public int levelNumber;

    public override readonly string ToString() => levelName ?? $"{regionNumber}-{levelType}-{levelNumber}";
}

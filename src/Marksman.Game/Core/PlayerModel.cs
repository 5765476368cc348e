namespace Marksman.Game.Core;

/// <summary>The catalogue's player entry. It carries nothing yet; the table keeps its place.</summary>
public sealed class PlayerModel
{
    public string playerKey = "player";

    public void initWithDic(Dictionary<string, object>? inputHash)
    {
    }
}

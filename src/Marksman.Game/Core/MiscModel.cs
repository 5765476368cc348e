namespace Marksman.Game.Core;

/// <summary>The catalogue's miscellaneous entry. It carries nothing yet; the table keeps its place.</summary>
public sealed class MiscModel
{
    public string miscModelKey = "misc";

    public void initWithDic(Dictionary<string, object>? inputHash)
    {
    }
}

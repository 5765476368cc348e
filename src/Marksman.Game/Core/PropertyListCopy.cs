namespace Marksman.Game.Core;

/// <summary>Copies of property-list values that share nothing changeable with the original.</summary>
public static class PropertyListCopy
{
    /// <summary>A copy of the value with every dictionary and array in it copied too; the leaves are immutable and shared.</summary>
    public static object Deep(object value) => value switch
    {
        Dictionary<string, object> dict => Copy(dict),
        List<object> list => list.ConvertAll(Deep),
        byte[] bytes => bytes.ToArray(),
        _ => value,
    };

    private static Dictionary<string, object> Copy(Dictionary<string, object> dict)
    {
        var copy = new Dictionary<string, object>(dict.Count, dict.Comparer);
        foreach (var (key, value) in dict) copy[key] = Deep(value);
        return copy;
    }
}

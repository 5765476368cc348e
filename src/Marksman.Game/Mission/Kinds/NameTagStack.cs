using System.Numerics;

namespace Marksman.Game.Mission.Kinds;

/// <summary>
/// Keeps the name tags over a party's heads apart on screen: when one person stands behind another
/// their tags would lie over each other, so the nearest keeps its place and each farther one rises
/// above the tags it would cover.
/// </summary>
public static class NameTagStack
{
    /// <summary>Canvas pixels left between two stacked tags.</summary>
    public const float Gap = 3f;

    /// <summary>A tag where its person's head projects: its centre and size in canvas pixels (y up), and its distance from the camera.</summary>
    public readonly record struct Tag(Vector2 Centre, Vector2 Size, float Depth);

    /// <summary>The centre each tag is drawn at, in the order given; none of them overlaps another.</summary>
    public static Vector2[] Stack(IReadOnlyList<Tag> tags)
    {
        var centres = new List<Vector2>(tags.Count);
        Stack(tags, centres, new List<int>(tags.Count), new List<int>(tags.Count));
        return centres.ToArray();
    }

    /// <summary>
    /// The same into <paramref name="centres"/>, with <paramref name="order"/> and
    /// <paramref name="placed"/> as working room, so the tags of every frame make no garbage.
    /// </summary>
    public static void Stack(IReadOnlyList<Tag> tags, List<Vector2> centres, List<int> order, List<int> placed)
    {
        centres.Clear();
        order.Clear();
        placed.Clear();
        for (int i = 0; i < tags.Count; i++)
        {
            centres.Add(tags[i].Centre);
            // Nearest first, the given order among equals: an insertion sort, for a party's handful.
            int at = order.Count;
            while (at > 0 && tags[order[at - 1]].Depth.CompareTo(tags[i].Depth) > 0) at--;
            order.Insert(at, i);
        }
        foreach (int i in order)
        {
            var size = tags[i].Size;
            var centre = tags[i].Centre;
            // A head projected from right at the camera has no place to stack from.
            if (!float.IsFinite(centre.X) || !float.IsFinite(centre.Y) || !float.IsFinite(tags[i].Depth)) continue;
            // Each rise clears one placed tag for good and only goes up, so as many rises as tags placed are enough.
            bool moved = true;
            for (int rises = 0; moved && rises <= placed.Count; rises++)
            {
                moved = false;
                foreach (int j in placed)
                {
                    var other = centres[j];
                    var otherSize = tags[j].Size;
                    bool apart = MathF.Abs(centre.X - other.X) * 2f >= size.X + otherSize.X + 2f * Gap
                        || MathF.Abs(centre.Y - other.Y) * 2f >= size.Y + otherSize.Y + 2f * Gap;
                    if (apart) continue;
                    centre.Y = other.Y + (otherSize.Y + size.Y) / 2f + Gap;
                    moved = true;
                }
            }
            centres[i] = centre;
            placed.Add(i);
        }
    }
}

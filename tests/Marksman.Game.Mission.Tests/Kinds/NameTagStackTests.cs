/*
 * Checks that name tags sharing screen space are pushed apart without losing the person they
 * belong to. The first two tests hand centres, sizes and depths straight to NameTagStack.Stack and
 * compare what comes back, index for index, with what went in. The last one enters a real mission,
 * lines its covered people up behind one another, runs one frame and measures the tags as drawn.
 * Both routes use the same strict Overlap test.
 */
using System.Numerics;
using Marksman.Engine.Core;
using Marksman.Engine.Hosting;
using Marksman.Engine.Rendering;
using Marksman.Engine.UI;
using Marksman.Game.Mission.Kinds;
using Marksman.Game.Tests.Services;

namespace Marksman.Game.Tests.Mission.Kinds;

/// <summary>The name tags over the people a player covers never lie over each other on screen.</summary>
public sealed class NameTagStackTests : IDisposable
{
    private readonly RunningGame _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Strict comparisons let tags that only share an edge pass: 26 high and centred at 100 and
    /// 126, they meet at 113 and count as apart.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    public static TheoryData<Vector2[], float[]> Piles => new()
    {
        // One behind the other, two side by side under a third, three in a column, and apart.
        { [new(100f, 100f), new(104f, 96f)], [5f, 12f] },
        { [new(100f, 100f), new(180f, 100f), new(140f, 102f)], [5f, 6f, 20f] },
        { [new(100f, 100f), new(100f, 100f), new(101f, 99f)], [30f, 10f, 20f] },
        { [new(100f, 100f), new(400f, 100f)], [5f, 6f] },
    };

    [Theory]
    [MemberData(nameof(Piles))]
    public void The_nearest_tag_keeps_its_place_and_the_farther_rise_clear_of_it(Vector2[] centres, float[] depths)
    {
        var size = new Vector2(80f, 26f);
        var tags = centres.Select((c, i) => new NameTagStack.Tag(c, size, depths[i])).ToArray();
        var placed = NameTagStack.Stack(tags);
        // Depth decides who keeps the place, not list order: in the third pile the nearest is
        // index 1, at depth 10.
        int nearest = Array.IndexOf(depths, depths.Min());
        Assert.Equal(centres[nearest], placed[nearest]);
        for (int i = 0; i < placed.Length; i++)
        {
            // A tag only ever rises, and stays over its person's head.
            Assert.Equal(centres[i].X, placed[i].X);
            Assert.True(placed[i].Y >= centres[i].Y);
            // A tag with nobody else within its width plus the gap sideways must not move at all,
            // which rules out a stack that lifts tags needlessly. The tag itself is skipped by
            // value.
            if (tags.All(t => t == tags[i] || MathF.Abs(t.Centre.X - centres[i].X) > size.X + NameTagStack.Gap)) Assert.Equal(centres[i], placed[i]);
            for (int j = 0; j < i; j++)
                Assert.False(Overlap(Box(placed[i], size), Box(placed[j], size)), $"tags {i} and {j} overlap");
        }
    }

    [Fact]
    public void A_tag_with_no_place_on_screen_is_left_where_it_is_and_moves_no_other()
    {
        var size = new Vector2(80f, 26f);
        // The unplaceable tag also has the smallest depth, so it would come first in a
        // nearest-first order; its NaN centre must still not disturb the tag at (100, 100).
        var placed = NameTagStack.Stack([new(new Vector2(float.NaN, float.PositiveInfinity), size, 1e-7f), new(new Vector2(100f, 100f), size, 5f)]);
        Assert.True(float.IsNaN(placed[0].X));
        Assert.Equal(new Vector2(100f, 100f), placed[1]);
    }

    /// <summary>
    /// Turns a centre into the corner Rect wants: (100, 100) at 80 by 26 spans 60 to 140 and 87 to
    /// 113.
    /// </summary>
    private static Rect Box(Vector2 centre, Vector2 size) => new(centre.X - size.X / 2f, centre.Y - size.Y / 2f, size.X, size.Y);

    [Theory]
    [InlineData("2-mayor-1")]
    [InlineData("1-support-3")]
    public void In_play_one_standing_behind_another_does_not_cover_their_tag(string key)
    {
        var manager = PatientMarksman.Enter(_game, key).Manager;
        var level = manager.currentLevel!;
        var party = (CoveredParty?)level.GetComponent<MayorGuard>() ?? level.GetComponent<AlliesEscort>()!;
        Assert.True(party.people.Count >= 2);
        var camera = Camera.Drawing!;
        // Everyone in a line straight away from the camera, through the first person.
        var first = party.people[0].Transform;
        // Height is dropped before normalising, so the line stays level and each person stands a
        // full 2 m behind the last.
        var away = Vector3.Normalize((first.Position - camera.Transform.Position) with { Y = 0f });
        for (int i = 1; i < party.people.Count; i++) party.people[i].Transform.Position = first.Position + away * (2f * i);
        AutomationScript.Parse("frames 1\n").Run(_game.Host);
        // Hidden tags are left out, so the count check below also proves that everyone's tag is
        // showing and that index 0 is still the first person's.
        var rects = party.tags.Where(t => t.ActiveSelf).Select(t => ((RectTransform)t.Transform).WorldRect).ToList();
        Assert.Equal(party.people.Count, rects.Count);
        for (int i = 0; i < rects.Count; i++)
            for (int j = 0; j < i; j++)
                Assert.False(Overlap(rects[i], rects[j]), $"{party.tags[i].Name} lies over {party.tags[j].Name}");
        // The nearest one's tag stands where its head is.
        var canvas = Canvas.Of(party.tags[0].Transform)!;
        var head = camera.WorldToScreenPoint(first.Position + new Vector3(0f, CoveredParty.TagHeight, 0f));
        var expected = canvas.WindowToCanvas(new Vector2(head.X, head.Y));
        Assert.True(Vector2.Distance(expected, rects[0].Center) < 1f, $"the nearest tag is at {rects[0].Center}, its head at {expected}");
    }
}

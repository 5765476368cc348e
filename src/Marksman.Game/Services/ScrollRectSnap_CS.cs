using System.Collections;
using System.Globalization;
using Marksman.Engine.Core;
using Marksman.Engine.UI;

namespace Marksman.Game.Services;

/// <summary>
/// A horizontal carousel: the list snaps to the button nearest the centre marker and clicks it,
/// buttons that drift far to one side wrap round to the other end, and a click can glide the list to
/// a named button. The scroll view's drag start and end are bound to <see cref="StartDrag"/> and
/// <see cref="EndDrag"/>; while the player drags, the list does not snap.
/// </summary>
public sealed class ScrollRectSnap_CS : Component
{
    /// <summary>How far from the centre a button wraps to the other end of the list, in canvas pixels.</summary>
    public const float WrapDistance = 1200f;

    public RectTransform? panel;
    public Button[] bttn = [];
    public RectTransform? center;
    public int minButtonNum;
    public bool clickedToMove;
    public float[] distance = [];
    public float[] distReposition = [];
    public bool dragging;
    public int bttnDistance;
    public int bttnLength;

    protected override void Start()
    {
        bttnLength = bttn.Length;
        distance = new float[bttnLength];
        distReposition = new float[bttnLength];
        if (bttnLength >= 2) bttnDistance = (int)MathF.Abs(Anchored(1).X - Anchored(0).X);
    }

    protected override void Update()
    {
        if (center == null || panel == null || bttn.Length == 0 || distance.Length != bttn.Length) return;
        float centre = center.Position.X;
        for (int i = 0; i < bttn.Length; i++)
        {
            distReposition[i] = centre - bttn[i].Transform.Position.X;
            distance[i] = MathF.Abs(distReposition[i]);
            var rt = (RectTransform)bttn[i].Transform;
            if (distReposition[i] > WrapDistance) rt.AnchoredPosition += new System.Numerics.Vector2(bttnDistance * bttnLength, 0f);
            else if (distReposition[i] < -WrapDistance) rt.AnchoredPosition -= new System.Numerics.Vector2(bttnDistance * bttnLength, 0f);
        }
        float nearest = distance.Min();
        for (int n = 0; n < bttn.Length; n++)
        {
            if (distance[n] != nearest) continue;
            if (n != minButtonNum) triggerButton(n);
            minButtonNum = n;
        }
        if (!clickedToMove && !dragging) LerpToBttn(-Anchored(minButtonNum).X);
    }

    /// <summary>Moves the list a step towards the panel position <paramref name="position"/>.</summary>
    public void LerpToBttn(float position)
    {
        if (panel == null) return;
        var p = panel.AnchoredPosition;
        panel.AnchoredPosition = p with { X = p.X + (position - p.X) * Math.Clamp(5f * Time.DeltaTime, 0f, 1f) };
    }

    /// <summary>
    /// Selects the button that came to the centre and clicks it; while the list glides to a clicked
    /// button, the buttons it passes are only selected, or each would turn the glide towards itself
    /// and the list would stop at the first neighbour.
    /// </summary>
    public void triggerButton(int number)
    {
        if (number < 0 || number >= bttn.Length) return;
        bttn[number].Select();
        if (!clickedToMove) bttn[number].OnClick.Invoke();
    }

    /// <summary>Glides the list to the button captioned <paramref name="clickedWPText"/> (any case) for 0.4 s; the shops set <see cref="clickedToMove"/> as they start it.</summary>
    public IEnumerator MoveToClicked(string clickedWPText)
    {
        // A newer glide takes over from one still running.
        int glide = ++_glides;
        float timer = 0.4f;
        var target = System.Numerics.Vector2.Zero;
        foreach (var b in bttn)
        {
            string? caption = b.Transform.Find("Text")?.SceneObject.GetComponent<Text>()?.Content;
            if (caption != null && string.Compare(caption, clickedWPText, CultureInfo.InvariantCulture, CompareOptions.IgnoreCase) == 0)
            {
                target = ((RectTransform)b.Transform).AnchoredPosition;
                break;
            }
        }
        while (timer >= 0f)
        {
            if (glide != _glides) yield break;
            if (panel != null)
            {
                var p = panel.AnchoredPosition;
                panel.AnchoredPosition = p with { X = p.X + (-target.X - p.X) * Math.Clamp(7f * Time.DeltaTime, 0f, 1f) };
            }
            timer -= Time.DeltaTime;
            yield return null;
        }
        clickedToMove = false;
    }

    private int _glides;

    public void StartDrag() => dragging = true;

    public void EndDrag() => dragging = false;

    private System.Numerics.Vector2 Anchored(int i) => ((RectTransform)bttn[i].Transform).AnchoredPosition;
}

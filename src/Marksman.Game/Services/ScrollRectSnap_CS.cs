using System.Collections;
using System.Numerics;
using Marksman.Engine.Core;
using Marksman.Engine.UI;

namespace Marksman.Game.Services;

/// <summary>
/// A horizontal carousel: the list snaps to the button nearest the centre marker and clicks it,
/// buttons far past one end wrap round to the other, and <see cref="MoveToClicked"/> glides to a
/// button by its caption.
/// </summary>
public sealed class ScrollRectSnap_CS : Component
{
    /// <summary>Centre-to-button distance beyond which a button wraps to the other end, for lists up to seven buttons long.</summary>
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
        if (bttnLength >= 2)
            bttnDistance = (int)MathF.Abs(Anchored(1).X - Anchored(0).X);
        else Log.Warning($"{Name}: a carousel needs at least two buttons");
    }

    protected override void Update()
    {
        if (bttnLength < 2 || center == null || panel == null) return;
        float centreX = center.Position.X;
        float span = bttnDistance * bttnLength;
        // A list longer than seven wraps at half its length: nearer than that, a wrapped button
        // would land past the other end's limit and wrap back the next frame.
        float wrap = MathF.Max(WrapDistance, span * 0.5f);
        for (int i = 0; i < bttnLength; i++)
        {
            distReposition[i] = centreX - bttn[i].Transform.Position.X;
            distance[i] = MathF.Abs(distReposition[i]);
            var rt = (RectTransform)bttn[i].Transform;
            if (distReposition[i] > wrap) rt.AnchoredPosition += new Vector2(span, 0f);
            else if (distReposition[i] < -wrap) rt.AnchoredPosition -= new Vector2(span, 0f);
        }

        float nearest = distance.Min();
        for (int n = 0; n < bttnLength; n++)
        {
            if (distance[n] != nearest) continue;
            if (n != minButtonNum) triggerButton(n);
            minButtonNum = n;
        }

        if (!clickedToMove && !dragging) LerpToBttn(-Anchored(minButtonNum).X);
    }

    /// <summary>Eases the list's X towards <paramref name="position"/>.</summary>
    public void LerpToBttn(float position)
    {
        if (panel == null) return;
        var at = panel.AnchoredPosition;
        float k = Math.Clamp(5f * Time.DeltaTime, 0f, 1f);
        panel.AnchoredPosition = new Vector2(at.X + (position - at.X) * k, at.Y);
    }

    /// <summary>
    /// Selects button <paramref name="number"/> and clicks it. While the list glides to a clicked
    /// button the buttons it passes are only selected: clicking each would turn the glide towards
    /// itself, and the list would stop at the first neighbour. Under the player's finger every button
    /// that comes to the centre is clicked, so the last one is the shop's choice.
    /// </summary>
    public void triggerButton(int number)
    {
        if (number < 0 || number >= bttn.Length) return;
        // Under the finger each button reaching the centre is the player's move, and ticks.
        if (dragging) EventSystem.SelectForPlayer(bttn[number]);
        else bttn[number].Select();
        if (!clickedToMove || dragging) bttn[number].OnClick.Invoke();
    }

    /// <summary>Glides for 0.4 s towards the button whose "Text" child reads <paramref name="clickedWPText"/> (any case), then lets the snap take over again.</summary>
    public IEnumerator MoveToClicked(string clickedWPText)
    {
        // A newer glide takes over from one still running.
        int glide = ++_glides;
        float timer = 0.4f;
        var target = Vector2.Zero;
        foreach (var b in bttn)
        {
            var caption = b.Transform.Find("Text")?.SceneObject.GetComponent<Text>();
            if (caption != null && string.Equals(caption.Content, clickedWPText, StringComparison.OrdinalIgnoreCase))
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
                var at = panel.AnchoredPosition;
                float k = Math.Clamp(7f * Time.DeltaTime, 0f, 1f);
                panel.AnchoredPosition = new Vector2(at.X + (-target.X - at.X) * k, at.Y);
            }
            timer -= Time.DeltaTime;
            yield return null;
        }
        clickedToMove = false;
    }

    private int _glides;

    public void StartDrag() => dragging = true;

    public void EndDrag() => dragging = false;

    private Vector2 Anchored(int i) => ((RectTransform)bttn[i].Transform).AnchoredPosition;
}

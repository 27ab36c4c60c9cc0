using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Injection;
using Engine.UI;

namespace UI;

/// <summary>
/// Moves a row of pages sideways with the pointer and settles it on a page. It sits on the content object that holds
/// the pages, designed one page wide: its width, read when it is created, is the page width. While dragging, the content
/// follows the pointer; at the end of the drag a swipe of at least <see cref="percentThreshold"/> of the screen width
/// turns one page (never past the first or last), a shorter one springs back. The settle movement takes
/// <see cref="easing"/> seconds of game time (smoothstep), or no time with "reduce motion" on.
/// <para>The pointer's movement in screen pixels is turned into the content's local units, so the pages stay under the
/// finger whatever the window size.</para>
/// </summary>
public sealed class PageSwiper : Component, IDragHandler, IEndDragHandler
{
    public EquipablesProgressionGrid? progressionGrid;

    /// <summary>Share of the screen width a swipe must cover to turn the page.</summary>
    public float percentThreshold = 0.2f;

    /// <summary>Seconds of the settle movement.</summary>
    public float easing = 0.5f;

    [Serialized]
    private int totalPages = 1;

    [Inject(Optional = true)]
    private GameSettings? settings;

    private Vector3 panelLocation;
    private int currentPage = 1;
    private float pageWidth;
    private int pendingPage;
    private bool started;

    public int TotalPages
    {
        get => totalPages;
        set => totalPages = value;
    }

    /// <summary>The page the content rests on, from 1.</summary>
    public int CurrentPage => currentPage;

    /// <summary>The local position at which the content rests on the current page.</summary>
    public Vector3 PanelLocation => panelLocation;

    public float PageWidth => pageWidth;

    public void OnDrag(PointerEventData eventData)
    {
        var offset = ScreenToLocal(eventData.PressPosition.X - eventData.Position.X);
        Transform.LocalPosition = panelLocation - new Vector3(offset, 0f, 0f);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        var width = Math.Max(1, Runtime.Screen.Width);
        var p = (eventData.PressPosition.X - eventData.Position.X) / width;
        if (MathF.Abs(p) < percentThreshold)
        {
            Settle(Transform.LocalPosition, panelLocation);
            return;
        }

        TurnTo(p > 0f ? currentPage + 1 : currentPage - 1);
    }

    /// <summary>Turns to the next page, as a long swipe to the left does (springs back on the last page).</summary>
    public void NextPage() => TurnTo(currentPage + 1);

    /// <summary>Turns to the previous page, as a long swipe to the right does (springs back on the first page).</summary>
    public void PreviousPage() => TurnTo(currentPage - 1);

    protected override void Awake() => pageWidth = GetComponent<RectTransform>()?.Size.X ?? 0f;

    /// <summary>Rests on <paramref name="page"/> (from 1, kept within the pages) at once, with no movement.</summary>
    public void ShowPage(int page)
    {
        if (!started)
        {
            pendingPage = page;
            return;
        }

        var target = Math.Clamp(page, 1, Math.Max(1, totalPages));
        panelLocation.X -= (target - currentPage) * pageWidth;
        currentPage = target;
        Transform.LocalPosition = panelLocation;
        progressionGrid?.UpdateGridState(currentPage - 1);
    }

    protected override void Start()
    {
        panelLocation = Transform.LocalPosition;
        started = true;
        if (pendingPage > 0)
            ShowPage(pendingPage);
    }

    private void TurnTo(int page)
    {
        var target = panelLocation;
        if (page > currentPage && currentPage < totalPages)
        {
            currentPage++;
            target.X -= pageWidth;
        }
        else if (page < currentPage && currentPage > 1)
        {
            currentPage--;
            target.X += pageWidth;
        }

        Settle(Transform.LocalPosition, target);
        panelLocation = target;
        progressionGrid?.UpdateGridState(currentPage - 1);
    }

    private void Settle(Vector3 from, Vector3 to)
    {
        if (settings is { ReduceMotion: true } || !(easing > 0f))
        {
            Transform.LocalPosition = to;
            return;
        }

        StartCoroutine(SmoothMove(from, to, easing));
    }

    private IEnumerator SmoothMove(Vector3 startpos, Vector3 endpos, float seconds)
    {
        var t = 0f;
        while (t <= 1f)
        {
            t += Time.FrameDelta / seconds;
            var c = Math.Clamp(t, 0f, 1f);
            var s = (3f * c * c) - (2f * c * c * c);
            Transform.LocalPosition = Vector3.Lerp(startpos, endpos, s);
            yield return null;
        }
    }

    private float ScreenToLocal(float screenPixels)
    {
        var parentScale = Transform.Parent?.LossyScale.X ?? 1f;
        return parentScale > 0f ? screenPixels / parentScale : screenPixels;
    }
}

using System;
using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.UI;
using NimbrelGame.Core.Presentation;

namespace NimbrelGame.Combat;

// One rule for every text popup (damage numbers aside, which merge per target instead): texts that share an anchor
// (the same object, or origins close enough that their labels would cover each other) stack one line apart, at most
// MaxStackLines deep; a further text waits until a line frees, and a newer text of the same kind at the same anchor
// takes the place of the older one rather than piling on it.
public sealed partial class DamagePopup
{
    /// <summary>Lines a stack of popups at one anchor may hold; later texts wait for a free line.</summary>
    public const int MaxStackLines = 3;

    /// <summary>Longest a text waits for a free line before it is dropped, in real seconds.</summary>
    public const float MaxWaitSeconds = 2f;

    /// <summary>How long a text waits for a line before the text shown longest at its spot starts fading for it.</summary>
    public const float MakeWayAfterSeconds = 0.5f;

    // What is left of the life of a text that makes way, in real seconds.
    private const float MakeWayFadeSeconds = 0.25f;

    /// <summary>Longest an announcement waits for the ones before it (a run opens with up to three).</summary>
    public const float MaxAnnouncementWaitSeconds = 6f;

    // Two origins this close vertically (canvas units) count as one spot when their labels also meet horizontally.
    private const float SpotHeight = 70f;
    private const float LineSpacing = 1.15f;

    private Transform? _anchor;
    private long _kind;
    private bool _stacks;
    private bool _announcement;
    private bool _waiting;
    private float _waitedSeconds;
    private Vector2 _origin;
    private float _halfWidth;
    private int _lineCount = 1;
    private bool _madeWay;
    private int _slot = -1;
    private int _sequence;
    private static int _nextSequence;
    private static int _shownCount, _stackedCount, _waitedCount, _replacedCount, _droppedCount;

    /// <summary>Raised with a text that waited for a line too long and was dropped unseen.</summary>
    public static event System.Action<string>? Dropped;

    /// <summary>What the stacking rule did since the last <see cref="ResetCounts"/>.</summary>
    public static PopupCounts Counts => new(_shownCount, _stackedCount, _waitedCount, _replacedCount, _droppedCount);

    public static void ResetCounts() => _shownCount = _stackedCount = _waitedCount = _replacedCount = _droppedCount = 0;

    /// <summary>True for one of the wave manager's announcements, which show one after another.</summary>
    public bool IsAnnouncement => _announcement;

    /// <summary>True while the popup waits for a free line at its anchor (not yet shown, life not yet running).</summary>
    public bool IsWaiting => _waiting;

    /// <summary>Where the popup sits now: canvas units, or for a world text its world point scaled to canvas units.</summary>
    public Vector2 LayoutPosition
    {
        get => _onCanvas && text is not null
            ? text.RectTransform.AnchoredPosition
            : new Vector2(Transform.Position.X, Transform.Position.Y) * CanvasPixelsPerWorldUnit;
        private set
        {
            if (_onCanvas && text is not null) text.RectTransform.AnchoredPosition = value;
            else Transform.Position = new Vector3(value / CanvasPixelsPerWorldUnit, Transform.Position.Z);
        }
    }

    /// <summary>Height of one line of this popup in canvas units.</summary>
    public float LineHeight => FontSize * DisplayScale * LineSpacing;

    /// <summary>Height of the whole text, every line of it, in canvas units.</summary>
    public float BlockHeight => LineHeight * _lineCount;

    private void BeginStacking(Transform? anchor, string? kind, Color color, int fontSize, bool announcement = false)
    {
        _stacks = true;
        _announcement = announcement;
        _anchor = anchor;
        _kind = kind is null ? DerivedKind(Text, color, fontSize) : (1L << 62) | (uint)StableHash(kind);
        _origin = LayoutPosition;
        _halfWidth = UITextMetrics.Current.MeasureWidth(Text, FontSize * DisplayScale, false) * 0.5f;
        _lineCount = CountLines(Text);
        _sequence = ++_nextSequence;
        _waiting = true;
        _waitedSeconds = 0f;
        _madeWay = false;
        _slot = -1;
        SetShown(false);
        if (!TryTakeLine()) _waitedCount++;
    }

    private static int CountLines(string? value)
    {
        if (string.IsNullOrEmpty(value)) return 1;
        var lines = 1;
        foreach (var c in value) if (c == '\n') lines++;
        return lines;
    }

    private void EndStacking()
    {
        _stacks = false;
        _announcement = false;
        _waiting = false;
        _anchor = null;
        _slot = -1;
    }

    // Called each frame while waiting; true once shown.
    private bool TryTakeLine()
    {
        // A text raised while the scene fades in (the first chapter's banner) waits until it can be seen.
        if (SceneTransition.IsCovering) return false;
        if (_announcement) return TryTakeAnnouncementTurn();
        ReplaceSameKind();

        // Lines are slots over the spot: a text takes the lowest free one and sits above the text in the slot
        // below. Stacking on whichever text is highest instead lets a steady stream of texts climb off the screen,
        // since every newcomer lands above one that has already risen.
        var used = 0;
        foreach (var other in Active)
        {
            if (other == this || !other._stacks || !SharesAnchor(other)) continue;
            // First come, first served: an earlier text still waiting here goes before this one.
            if (other._waiting)
            {
                if (other._sequence < _sequence) return false;
                continue;
            }
            if (other._slot is < 0 or >= MaxStackLines) continue;
            used |= 1 << other._slot;
        }
        var slot = 0;
        while (slot < MaxStackLines && (used & (1 << slot)) != 0) slot++;
        if (slot >= MaxStackLines) return false;

        var at = _origin;
        var below = slot > 0 ? InSlot(slot - 1) : null;
        if (below is not null)
        {
            // Texts are centred on their spot, so a two-line event needs room for both of its lines.
            var above = below.LayoutPosition.Y + (below.BlockHeight + BlockHeight) * 0.5f;
            if (above > at.Y) at.Y = above;
            _stackedCount++;
        }
        else
        {
            _shownCount++;
        }
        _slot = slot;
        LayoutPosition = at;
        _waiting = false;
        _timer = lifeTime;
        SetShown(true);
        return true;
    }

    // The text shown in a slot of this spot; the lowest free slot always has one in every slot below it.
    private DamagePopup? InSlot(int slot)
    {
        foreach (var other in Active)
        {
            if (other != this && other._stacks && !other._waiting && other._slot == slot && SharesAnchor(other)) return other;
        }
        return null;
    }

    // Announcements queue: one shows at a time, in the order they came, each at its own spot and for its whole life.
    private bool TryTakeAnnouncementTurn()
    {
        foreach (var other in Active)
        {
            if (other == this || !other._announcement) continue;
            if (!other._waiting || other._sequence < _sequence) return false;
        }
        _waiting = false;
        _timer = lifeTime;
        _shownCount++;
        SetShown(true);
        return true;
    }

    private void ReplaceSameKind()
    {
        for (var i = Active.Count - 1; i >= 0; i--)
        {
            if (i >= Active.Count) continue;
            var other = Active[i];
            if (other == this || !other._stacks || other._kind != _kind || other._sequence > _sequence) continue;
            if (!SharesAnchor(other)) continue;
            _replacedCount++;
            other.GameObject.SetActive(false);
        }
    }

    private bool SharesAnchor(DamagePopup other)
    {
        if (_announcement != other._announcement) return false;
        if (_anchor is not null || other._anchor is not null) return ReferenceEquals(_anchor, other._anchor);
        if (_onCanvas != other._onCanvas) return false;
        // Origins count, not where the older text has risen to: a stack belongs to the spot it was raised from.
        return MathF.Abs(_origin.Y - other._origin.Y) < SpotHeight
            && MathF.Abs(_origin.X - other._origin.X) < _halfWidth + other._halfWidth;
    }

    private void UpdateWaiting(float dt)
    {
        if (TryTakeLine()) return;
        if (SceneTransition.IsCovering) return;
        _waitedSeconds += dt;
        if (!_announcement && !_madeWay && _waitedSeconds >= MakeWayAfterSeconds) MakeWay();
        if (_waitedSeconds < (_announcement ? MaxAnnouncementWaitSeconds : MaxWaitSeconds)) return;
        _droppedCount++;
        Dropped?.Invoke(Text);
        GameObject.SetActive(false);
    }

    // A crowd keeps three lines busy over the player; rather than let a later text (an event, an unlock) wait until
    // it is dropped unseen, the text shown longest at this spot starts fading now. Only the first in line asks.
    private void MakeWay()
    {
        DamagePopup? oldest = null;
        foreach (var other in Active)
        {
            if (other == this || !other._stacks || !SharesAnchor(other)) continue;
            if (other._waiting)
            {
                if (other._sequence < _sequence) return;
                continue;
            }
            if (other._timer > MakeWayFadeSeconds && (oldest is null || other._sequence < oldest._sequence)) oldest = other;
        }
        _madeWay = true;
        if (oldest is not null) oldest._timer = MakeWayFadeSeconds;
    }

    private void SetShown(bool shown)
    {
        if (text is not null) text.Visible = shown && _onCanvas;
        if (_worldText is not null) _worldText.Enabled = shown && !_onCanvas;
    }

    // Same style and the same words once the figures are left out: "移速降低 ▼30%" and "移速降低 ▼60%" are one kind,
    // an event and an unlock that happen to share a colour are not, so neither wipes out the other.
    private static long DerivedKind(string text, Color color, int fontSize)
    {
        static long Channel(float v) => (long)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
        var style = (Channel(color.R) << 24) | (Channel(color.G) << 16) | (Channel(color.B) << 8) | Channel(color.A);
        return style ^ ((long)WordsHash(text) << 30) ^ ((long)(fontSize & 0xFFFF) << 48);
    }

    private static int WordsHash(string text)
    {
        var hash = 17;
        foreach (var c in text)
        {
            if (char.IsDigit(c) || c is '.' or '+' or '-' or '%') continue;
            hash = unchecked(hash * 31 + c);
        }
        return hash & 0xFFFF;
    }

    // string.GetHashCode is randomised per process; kinds only need to be equal within one.
    private static int StableHash(string kind)
    {
        var hash = 17;
        foreach (var c in kind) hash = unchecked(hash * 31 + c);
        return hash;
    }
}

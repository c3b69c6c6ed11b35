using System;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.Rendering;
using Nimbrel.Engine.UI;
using NimbrelGame.Core.Configuration;
using NimbrelGame.Core.Options;
using NimbrelGame.Core.RunLoop;

namespace NimbrelGame.Combat;

/// <summary>
/// The game's floating text: damage numbers, shouts and short messages that rise from a world point and fade.
/// A popup is a text on the scene's canvas at the screen position of its point (or, with no canvas or camera,
/// a world text at the point itself). Popups run on real time, so they keep moving while the game is frozen.
/// Damage to one target within <see cref="AggregateWindow"/> merges into one number, at most
/// <see cref="MaxDamageNumbers"/> numbers show at once, and popup objects are recycled.
/// </summary>
public sealed partial class DamagePopup : Component, IUpdatable
{
    public const int MaxDamageNumbers = 12;
    public const int MaxReusable = 64;
    public const float AggregateWindow = 0.25f;
    public const int DamageFontSize = 14;
    public const int CritFontSize = 20;
    public const float DamageLifeTime = 1.5f;

    /// <summary>Damage numbers below this have their text made once, with the first arena; larger ones (a rare
    /// merged burst on a boss) are formatted when shown.</summary>
    public const int CachedDamageTexts = 4096;

    /// <summary>
    /// How much larger than its nominal size a popup draws. Callers pass the game's small nominal sizes (14 for a
    /// number); drawn as that many pixels of the 1080-line reference screen they cannot be read in a fight.
    /// </summary>
    public const float DisplayScale = 2.25f;

    /// <summary>Canvas reference pixels per world unit for the world-text fallback (a 10-unit half-height view).</summary>
    public const float CanvasPixelsPerWorldUnit = 54f;

    public static readonly Color DamageColor = new(1f, 1f, 1f, 1f);
    public static readonly Color CritColor = new(1f, 0.84f, 0f, 1f);
    public static readonly Color OutlineColor = new(0f, 0f, 0f, 1f);

    private const float OutlineDistance = 3f;
    // Above the enemy's name tag (0.92 units up, about 0.4 tall), so the number never covers the name.
    private static readonly Vector3 DamageOffset = new(0f, 1.45f, 0f);
    private static readonly Vector2 LabelSize = new(400f, 80f);

    private static readonly List<DamagePopup> Active = new();
    private static readonly List<DamagePopup> Reusable = new(MaxReusable);
    private static readonly List<Canvas> CanvasScratch = new();
    private static Canvas? _canvas;
    private static bool _listening;
    private static string[]? _damageTexts;

    public UIText? text;
    public float floatSpeed = 2f;
    public float fadeSpeed = 2f;
    public float lifeTime = 1.5f;

    private WorldText? _worldText;
    private bool _onCanvas;
    private float _timer;
    private Color _startColor = Color.White;
    // The target whose damage this number shows (by reference; the engine has no object ids); none for messages.
    private Transform? _aggregateTarget;
    private int _aggregateDamage;
    private float _aggregateUntil;

    /// <summary>Popups on screen now.</summary>
    public static int ActiveCount => Active.Count;

    /// <summary>Damage numbers on screen now.</summary>
    public static int ActiveDamageCount
    {
        get
        {
            var n = 0;
            foreach (var popup in Active) if (popup._aggregateTarget is not null) n++;
            return n;
        }
    }

    /// <summary>Inactive popups waiting to be reused.</summary>
    public static int ReusableCount => Reusable.Count;

    /// <summary>The label as shown (for tests and tools): the text of whichever element the popup uses.</summary>
    public string Text => _onCanvas ? text?.Text ?? string.Empty : _worldText?.Text ?? string.Empty;

    /// <summary>The colour as shown now, alpha included.</summary>
    public Color CurrentColor => _onCanvas ? text?.Color ?? _startColor : _worldText?.Color ?? _startColor;

    public float FontSize { get; private set; }

    /// <summary>Seconds of life left.</summary>
    public float TimeLeft => _timer;

    /// <summary>True when the popup sits on a canvas (position in canvas units), false for a world text.</summary>
    public bool IsOnCanvas => _onCanvas;

    /// <summary>
    /// Shows <paramref name="message"/> rising from the world point <paramref name="position"/>. Returns none while
    /// the game is paused, shopping or over, unless <paramref name="allowDuringModal"/> is set.
    /// Texts at one anchor stack: <paramref name="anchor"/> names the object the text belongs to (without one, texts
    /// whose origins would cover each other share a spot); a text of the same <paramref name="kind"/> (by default,
    /// the same colour, size and words, figures aside) replaces the older one there, and past <see cref="MaxStackLines"/> lines a text
    /// waits (<see cref="IsWaiting"/>) until a line frees.
    /// </summary>
    public static DamagePopup? Create(
        Vector3 position, string message, Color color, int fontSize, bool allowDuringModal = false, float popupLifeTime = 1.5f,
        Transform? anchor = null, string? kind = null)
    {
        var popup = CreateCore(position, message, color, fontSize, allowDuringModal, popupLifeTime);
        popup?.BeginStacking(anchor, kind, color, fontSize, GameManager.IsAnnouncing);
        return popup;
    }

    private static DamagePopup? CreateCore(
        Vector3 position, string message, Color color, int fontSize, bool allowDuringModal, float popupLifeTime)
    {
        if (!allowDuringModal && IsModal(GameManager.Instance?.State)) return null;

        var popup = TakeReusable() ?? NewPopup();
        popup.Place(position);
        popup.SetLabel(message ?? string.Empty, color, fontSize);
        popup._aggregateTarget = null;
        popup._aggregateDamage = 0;
        popup._aggregateUntil = 0f;
        popup._startColor = color;
        popup.lifeTime = popupLifeTime;
        popup.GameObject.SetActive(true);
        return popup;
    }

    /// <summary>
    /// A damage number over <paramref name="target"/>: merged into the target's current number if it was hit less
    /// than 0.25 s ago, else a new one (removing the number closest to expiry when 12 are showing). None while the
    /// player has turned damage numbers off.
    /// </summary>
    public static DamagePopup? ShowAggregatedDamage(Transform? target, float damage, bool isCrit)
    {
        if (!GameOptions.DamageNumbers || target is null || target.GameObject.IsDestroyed || !(damage > 0f)) return null;
        var rounded = GameMath.RoundToInt(damage);
        var now = Time.UnscaledTime;

        DamagePopup? oldest = null;
        var numbers = 0;
        foreach (var popup in Active)
        {
            if (popup._aggregateTarget is null) continue;
            if (popup._aggregateTarget == target && now <= popup._aggregateUntil)
            {
                popup._aggregateDamage += rounded;
                popup._aggregateUntil = now + AggregateWindow;
                popup.ShowDamage(popup._aggregateDamage, isCrit);
                return popup;
            }
            numbers++;
            if (oldest is null || popup._timer < oldest._timer) oldest = popup;
        }
        if (numbers >= MaxDamageNumbers) oldest!.GameObject.SetActive(false);

        var color = isCrit ? CritColor : DamageColor;
        var created = CreateCore(target.Position + DamageOffset, string.Empty, color, isCrit ? CritFontSize : DamageFontSize,
            allowDuringModal: false, DamageLifeTime);
        if (created is null) return null;
        // Numbers come many a second; under the messages, so a shout over the player stays readable.
        if (created._onCanvas) created.text?.RectTransform.SendToBack();
        created._aggregateTarget = target;
        created._aggregateUntil = now + AggregateWindow;
        created._aggregateDamage = rounded;
        created.ShowDamage(rounded, isCrit);
        return created;
    }

    /// <summary>Shows the damage rounded half to even, white or (critical) gold and larger.</summary>
    public void ShowDamage(float damage, bool isCrit)
    {
        var color = isCrit ? CritColor : DamageColor;
        _startColor = color;
        SetLabel(DamageText(GameMath.RoundToInt(damage)), color, isCrit ? CritFontSize : DamageFontSize);
    }

    /// <summary>The label of a damage number: the cached text when there is one.</summary>
    public static string DamageText(int value) =>
        _damageTexts is { } texts && (uint)value < (uint)texts.Length ? texts[value] : value.ToString(CultureInfo.InvariantCulture);

    /// <summary>Deactivates every popup on screen.</summary>
    public static void HideAllPopups()
    {
        for (var i = Active.Count - 1; i >= 0; i--)
        {
            if (i >= Active.Count) continue;
            var popup = Active[i];
            if (popup.IsDestroyed) Active.RemoveAt(i);
            else popup.GameObject.SetActive(false);
        }
        Active.Clear();
    }

    /// <summary>Start-up hook: hides all popups whenever the game pauses, opens the shop or ends. Subscribes once.</summary>
    public static void InitStateListener()
    {
        if (_listening) return;
        _listening = true;
        GameManager.OnStateChanged += OnGameStateChanged;
    }

    void IUpdatable.Update()
    {
        var dt = Time.UnscaledDeltaTime;
        if (_waiting)
        {
            UpdateWaiting(dt);
            return;
        }
        if (_onCanvas && text is not null)
        {
            var rect = text.RectTransform;
            rect.AnchoredPosition += new Vector2(0f, floatSpeed * 10f * dt);
        }
        else
        {
            Transform.Position += new Vector3(0f, floatSpeed * dt, 0f);
        }

        _timer -= dt;
        if (_timer <= 0f)
        {
            GameObject.SetActive(false);
            return;
        }
        ApplyAlpha(Math.Clamp(_timer / fadeSpeed, 0f, 1f));
    }

    protected override void OnEnable()
    {
        _timer = lifeTime;
        ApplyAlpha(1f);
        if (!Active.Contains(this)) Active.Add(this);
    }

    protected override void OnDisable()
    {
        EndStacking();
        Active.Remove(this);
        if (IsDestroyed) return;
        if (Reusable.Count < MaxReusable && !Reusable.Contains(this)) Reusable.Add(this);
    }

    protected override void OnDestroy()
    {
        Active.Remove(this);
        Reusable.Remove(this);
    }

    private static bool IsModal(GameState? state) =>
        state is GameState.Paused or GameState.Shopping or GameState.GameOver;

    private static void OnGameStateChanged(GameState state)
    {
        if (IsModal(state)) HideAllPopups();
    }

    /// <summary>
    /// Makes idle popups, up to <see cref="MaxReusable"/> in all, with the scene (and, once, the texts of the damage
    /// numbers), so the first crowded seconds of a run do not build them mid-frame.
    /// </summary>
    public static void Warm(int count = MaxReusable)
    {
        if (_damageTexts is null)
        {
            var texts = new string[CachedDamageTexts];
            for (var i = 0; i < texts.Length; i++) texts[i] = i.ToString(CultureInfo.InvariantCulture);
            _damageTexts = texts;
        }
        Reusable.RemoveAll(static p => p.IsDestroyed);
        // Idle popups wait on the canvas they will show on, so its child list already holds them all.
        var canvas = FindCanvas();
        for (var n = Math.Min(count, MaxReusable) - Reusable.Count; n > 0; n--)
        {
            var popup = NewPopup();
            if (canvas is not null) popup.Transform.SetParent(canvas.Transform, worldPositionStays: false);
            Reusable.Add(popup);
        }
    }

    private static DamagePopup? TakeReusable()
    {
        for (var i = 0; i < Reusable.Count; i++)
        {
            var popup = Reusable[i];
            if (popup.IsDestroyed)
            {
                Reusable.RemoveAt(i--);
                continue;
            }
            if (popup.GameObject.ActiveSelf) continue;
            Reusable.RemoveAt(i);
            return popup;
        }
        return null;
    }

    private static DamagePopup NewPopup()
    {
        var obj = new GameObject("DamagePopup");
        obj.SetActive(false);
        var label = obj.AddComponent(new UIText
        {
            Alignment = UITextAnchor.MiddleCenter,
            Wrap = false,
            RaycastTarget = false,
            OutlineColor = OutlineColor,
            OutlineDistance = OutlineDistance,
        });
        var world = obj.AddComponent(new WorldText
        {
            Alignment = TextAlignment.Center,
            OutlineColor = OutlineColor,
            SortingLayerName = "UI",
            Material = Material.SpriteUnlit,
        });
        world.OutlineOffset = new Vector2(OutlineDistance, -OutlineDistance) / CanvasPixelsPerWorldUnit;
        var popup = obj.AddComponent<DamagePopup>();
        popup.text = label;
        popup._worldText = world;
        // The label's rect comes with its first read; made now, a warmed popup's first placement adds no component.
        _ = label.RectTransform;
        return popup;
    }

    private void Place(Vector3 world)
    {
        var canvas = FindCanvas();
        var camera = Camera.Main;
        _onCanvas = canvas is not null && camera is not null && text is not null;
        if (_onCanvas)
        {
            Transform.SetParent(canvas!.Transform, worldPositionStays: false);
            var screen = camera!.WorldToScreenPoint(world);
            var rect = text!.RectTransform;
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = Vector2.Zero;
            rect.Pivot = new Vector2(0.5f, 0.5f);
            rect.SizeDelta = LabelSize;
            rect.AnchoredPosition = canvas.ScreenToCanvas(new Vector2(screen.X, screen.Y));
            Transform.LocalPosition = Vector3.Zero;
            rect.BringToFront();
        }
        else
        {
            Transform.SetParent(null, worldPositionStays: false);
            Transform.Position = world;
        }
        if (text is not null) text.Visible = _onCanvas;
        if (_worldText is not null) _worldText.Enabled = !_onCanvas;
    }

    private void SetLabel(string message, Color color, int fontSize)
    {
        FontSize = fontSize;
        if (text is not null)
        {
            text.Text = message;
            text.Color = color;
            text.FontSize = fontSize * DisplayScale;
        }
        if (_worldText is not null)
        {
            _worldText.Text = message;
            _worldText.Color = color;
            _worldText.FontSize = fontSize * DisplayScale / CanvasPixelsPerWorldUnit;
        }
    }

    private void ApplyAlpha(float alpha)
    {
        var color = _startColor.WithAlpha(_startColor.A * alpha);
        // The outline fades with the text, or a black ghost would linger after the number has gone.
        var outline = OutlineColor.WithAlpha(alpha);
        if (text is not null)
        {
            text.Color = color;
            text.OutlineColor = outline;
        }
        if (_worldText is not null)
        {
            _worldText.Color = color;
            _worldText.OutlineColor = outline;
        }
    }

    /// <summary>The first root canvas of the active scene, cached until it goes away.</summary>
    private static Canvas? FindCanvas()
    {
        if (_canvas is { IsDestroyed: false } cached && cached.GameObject.Scene == SceneOf()) return cached;
        _canvas = null;
        CanvasScratch.Clear();
        GameObject.FindAll(CanvasScratch);
        var scene = SceneOf();
        foreach (var canvas in CanvasScratch)
        {
            // Kept canvases (the scene cover, the consent dialog) belong to no scene's play and sit above it.
            if (canvas.GameObject.Scene != scene || !canvas.IsRootCanvas) continue;
            _canvas = canvas;
            break;
        }
        CanvasScratch.Clear();
        return _canvas;
    }

    private static Nimbrel.Engine.Scenes.Scene SceneOf() => EngineRuntime.Current.Scenes.ActiveScene;
}

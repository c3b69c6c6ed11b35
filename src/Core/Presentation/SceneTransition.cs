using System.Collections;
using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.Scenes;
using Nimbrel.Engine.UI;

namespace NimbrelGame.Core.Presentation;

/// <summary>
/// Changes scenes behind a scan-line cover: a black overlay fades in while a cyan line sweeps down, the scene
/// loads behind a flickering glitch bar, and the cover fades out. Runs on real time, so it completes with the game
/// frozen; one transition at a time, further requests are dropped. The service survives scene loads.
/// </summary>
public sealed class SceneTransition : Component
{
    public const float Duration = 0.35f;
    public const int CanvasSortOrder = 9999;
    public const float OverlayAlpha = 0.98f;

    private const float ScanLineHeight = 4f;
    private const float GlitchBarHeight = 80f;
    private const float Travel = 1080f;
    private const int SettleFrames = 5;

    private static readonly Color ScanLineColor = new(0f, 0.85f, 1f, 0f);
    private static readonly Color GlitchBarColor = new(0f, 0.6f, 0.9f, 0f);

    private static SceneTransition? _instance;

    private Canvas? _canvas;
    private UIImage? _overlay;
    private UIImage? _scanLine;
    private UIImage? _glitchBar;
    private UIRaycastZone? _inputBlocker;
    private bool _transitioning;

    /// <summary>The service, created on first use as the persistent object "SceneTransition".</summary>
    public static SceneTransition Instance
    {
        get
        {
            if (_instance is { IsDestroyed: false } live) return live;
            var host = new GameObject("SceneTransition");
            GameObject.DontDestroyOnLoad(host);
            _instance = host.AddComponent<SceneTransition>();
            return _instance;
        }
    }

    /// <summary>True from the start of the cover until the end of the reveal.</summary>
    public bool IsTransitioning => _transitioning;

    /// <summary>True while a transition covers or reveals the screen (never creates the service).</summary>
    public static bool IsCovering => _instance is { IsDestroyed: false, _transitioning: true };

    /// <summary>Runs a transition to <paramref name="sceneName"/>; ignored while one is running.</summary>
    public static void TransitionTo(string sceneName) => Instance.Begin(sceneName);

    /// <summary>The cover's overlay image (built on the first transition), for the screens that check it.</summary>
    internal UIImage? Overlay => _overlay;

    internal UIImage? ScanLine => _scanLine;

    internal UIImage? GlitchBar => _glitchBar;

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    private void Begin(string sceneName)
    {
        if (_transitioning) return;
        _transitioning = true;
        EnsureCanvas();
        StartCoroutine(Run(sceneName));
    }

    private IEnumerator Run(string sceneName)
    {
        var overlay = _overlay!;
        var scanLine = _scanLine!;
        var glitch = _glitchBar!;
        _inputBlocker!.Visible = true;
        overlay.RaycastTarget = true;

        for (var elapsed = 0f; elapsed < Duration;)
        {
            elapsed += Time.UnscaledDeltaTime;
            var t = Clamp01(elapsed / Duration);
            overlay.Color = new Color(0f, 0f, 0f, OverlayAlpha * t);
            SetScanLine(0.9f * (1f - t), -Travel * t);
            Glitch((1f - t) * Random.Value * 0.3f, 200f);
            yield return null;
        }

        overlay.Color = new Color(0f, 0f, 0f, OverlayAlpha);
        scanLine.Color = ScanLineColor;

        // Scenes are built in one step at the end of a frame, so there is no partial progress to show: the load is
        // requested, and the glitch flickers until the new scene exists.
        var scenes = EngineRuntime.Current.Scenes;
        var loadsBefore = scenes.LoadCount;
        if (SceneManager.LoadScene(sceneName))
        {
            while (scenes.LoadCount == loadsBefore)
            {
                glitch.Color = GlitchBarColor.WithAlpha(Random.Value * 0.15f);
                yield return null;
            }
        }

        for (var i = 0; i < SettleFrames; i++)
        {
            Glitch(Random.Value * 0.15f, 200f);
            yield return null;
        }

        SetScanLine(0f, -Travel);
        for (var elapsed = 0f; elapsed < Duration;)
        {
            elapsed += Time.UnscaledDeltaTime;
            var t = Clamp01(elapsed / Duration);
            overlay.Color = new Color(0f, 0f, 0f, OverlayAlpha * (1f - t));
            SetScanLine(0.9f * t, Travel * t - Travel);
            glitch.Color = GlitchBarColor.WithAlpha((1f - t) * Random.Value * 0.2f);
            yield return null;
        }

        overlay.Color = Color.Clear;
        scanLine.Color = ScanLineColor;
        glitch.Color = GlitchBarColor;
        overlay.RaycastTarget = false;
        _inputBlocker.Visible = false;
        _transitioning = false;
    }

    private void SetScanLine(float alpha, float offsetFromTop)
    {
        _scanLine!.Color = ScanLineColor.WithAlpha(alpha);
        _scanLine.RectTransform.AnchoredPosition = new Vector2(0f, offsetFromTop);
    }

    private void Glitch(float alpha, float range)
    {
        _glitchBar!.Color = GlitchBarColor.WithAlpha(alpha);
        _glitchBar.RectTransform.AnchoredPosition = new Vector2(0f, Random.Range(-range, range));
    }

    private void EnsureCanvas()
    {
        if (_canvas is { IsDestroyed: false }) return;
        var root = new GameObject("TransitionCanvas", Transform);
        _canvas = root.AddComponent(new Canvas
        {
            SortOrder = CanvasSortOrder,
            ReferenceResolution = new Vector2(1920f, 1080f),
            ScaleMode = CanvasScaleMode.MatchWidthOrHeight,
            MatchWidthOrHeight = 0.5f,
        });

        _overlay = AddImage(root, "TransitionOverlay", Color.Clear, blocksInput: true);
        _overlay.RectTransform.Stretch();
        var blocker = new GameObject("InputBlocker", _overlay.Transform);
        // A transparent image is not hit, so the cover's first and last frames are guarded by a zone of their own.
        _inputBlocker = blocker.AddComponent(new UIRaycastZone { Visible = false });
        _inputBlocker.RectTransform.Stretch();

        _scanLine = AddImage(root, "ScanLine", ScanLineColor, blocksInput: false);
        _scanLine.RectTransform.SetAnchor(UIAnchor.StretchTop);
        _scanLine.RectTransform.Pivot = new Vector2(0.5f, 1f);
        _scanLine.RectTransform.SizeDelta = new Vector2(0f, ScanLineHeight);

        _glitchBar = AddImage(root, "GlitchBar", GlitchBarColor, blocksInput: false);
        _glitchBar.RectTransform.SetAnchor(UIAnchor.StretchMiddle);
        _glitchBar.RectTransform.SizeDelta = new Vector2(0f, GlitchBarHeight);
    }

    private static UIImage AddImage(GameObject parent, string name, Color color, bool blocksInput)
    {
        var obj = new GameObject(name, parent.Transform);
        return obj.AddComponent(new UIImage { Color = color, RaycastTarget = blocksInput });
    }

    // The cover's flicker is cosmetic; it must not draw from the run's seeded generator.
    private static RandomGenerator Random => GameRandom.Cosmetic;

    private static float Clamp01(float value) => value < 0f ? 0f : value > 1f ? 1f : value;
}

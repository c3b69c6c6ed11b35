using System;
using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.Rendering;
using NimbrelGame.Core.Presentation;

namespace NimbrelGame.UI.Hud;

// The arena floor's chapter tint and the ring of faint glyphs each chapter lays around the arena's centre.
public sealed partial class HUDController
{
    public const string BackgroundName = "NimbrelInferenceArenaBackground";
    public const string BackgroundPicture = "Textures/NimbrelInferenceArenaV2";
    public const string MissingBackgroundWarning = "未找到战斗背景 Resources/Textures/NimbrelInferenceArenaV2";
    public const string MotifName = "ChapterMotif";
    public const string SpareGlyphsName = "ChapterMotifSpares";

    // The ring of the sixth chapter, longer than any an ordinary run lays.
    private const int PrebuiltGlyphs = 20;

    private static readonly Color[] ChapterTints =
    {
        new(0.55f, 0.75f, 1f, 0.94f),
        new(0.45f, 0.9f, 1f, 0.94f),
        new(0.72f, 0.55f, 1f, 0.94f),
        new(0.35f, 1f, 0.72f, 0.94f),
        new(1f, 0.56f, 0.25f, 0.94f),
    };

    private static readonly Color GlyphColor = new(0.2f, 0.8f, 1f, 0.11f);
    private static readonly Color FinalGlyphColor = new(1f, 0.55f, 0.1f, 0.18f);

    private SpriteRenderer? _background;
    private GameObject? _motif;
    private GameObject? _spareGlyphs;
    private int _motifChapter = int.MinValue;

    /// <summary>The arena floor the HUD tints, or none.</summary>
    public SpriteRenderer? Background => _background;

    /// <summary>The background tint of a chapter; chapters past the last share its colour.</summary>
    public static Color ChapterTint(int chapter) => ChapterTints[Math.Clamp(chapter, 0, ChapterTints.Length - 1)];

    /// <summary>How many glyphs a chapter's ring holds.</summary>
    public static int GlyphCount(int chapter) => chapter == 4 ? 16 : 2 * chapter + 10;

    private void SetUpWorldBackground()
    {
        _background = FindRoot(BackgroundName)?.GetComponent<SpriteRenderer>() ?? CreateBackground();
        ApplyChapterVisuals(Manager?.CurrentChapter ?? 0);
    }

    private static SpriteRenderer? CreateBackground()
    {
        var texture = TextureLoader.Load(BackgroundPicture);
        if (texture is null)
        {
            Log.Warning(MissingBackgroundWarning);
            return null;
        }
        var sprite = Sprite.Create(texture);
        var obj = new GameObject(BackgroundName);
        obj.Transform.Position = new Vector3(0f, 0f, 8f);
        var width = sprite.Size.X;
        var scale = width > 0f ? 110f / width : 1f;
        obj.Transform.LocalScale = new Vector3(scale, scale, 1f);
        return obj.AddComponent(new SpriteRenderer
        {
            Sprite = sprite,
            Color = new Color(0.72f, 0.82f, 1f, 0.92f),
            SortingOrder = -1000,
            Material = MaterialFactory.SpriteUnlit,
        });
    }

    private void ApplyChapterVisuals(int chapter)
    {
        if (_background is { IsDestroyed: false } background) background.Color = ChapterTint(chapter);
        // The ring only changes with the chapter; waves inside one chapter keep it.
        if (chapter == _motifChapter && _motif is { IsDestroyed: false }) return;
        _motifChapter = chapter;
        BuildMotif(chapter);
    }

    /// <summary>The glyphs' scale: thin streaks in chapter 1, large in the final chapter 4, else 1.2.</summary>
    public static Vector3 MotifScale(int chapter) => chapter switch
    {
        1 => new Vector3(6f, 0.06f, 1f),
        4 => new Vector3(2.2f, 2.2f, 1f),
        _ => new Vector3(1.2f, 1.2f, 1f),
    };

    // The final chapter alone wears the orange motif; a later chapter index falls back to the default one.
    public static Color MotifColor(int chapter) => chapter == 4 ? FinalGlyphColor : GlyphColor;

    // PERF: one ring lives for the run. A new chapter lays out again the glyphs it needs and parks the rest in an
    // inactive holder (or takes them back from it), so a chapter change builds nothing: the holder is filled at set-up
    // with the glyphs of the longest ring a run usually reaches, and only a longer one adds more.
    private void BuildMotif(int chapter)
    {
        if (_motif is not { IsDestroyed: false } || _spareGlyphs is not { IsDestroyed: false })
        {
            if (_motif is not null) GameObject.Destroy(_motif);
            if (FindRoot(MotifName) is { } stale) GameObject.Destroy(stale);
            if (_spareGlyphs is not null) GameObject.Destroy(_spareGlyphs);
            _motif = new GameObject(MotifName);
            _motif.Transform.Position = new Vector3(0f, 0f, 7f);
            _spareGlyphs = new GameObject(SpareGlyphsName);
            _spareGlyphs.SetActive(false);
            // Last out first: the holder's last child is the ring's next glyph.
            for (var i = PrebuiltGlyphs - 1; i >= 0; i--) NewGlyph(i, _spareGlyphs.Transform);
        }

        var ring = _motif.Transform;
        var spares = _spareGlyphs.Transform;
        var count = GlyphCount(chapter);
        while (ring.ChildCount > count) ring.Children[^1].SetParent(spares, worldPositionStays: false);
        while (ring.ChildCount < count)
        {
            if (spares.ChildCount > 0) spares.Children[^1].SetParent(ring, worldPositionStays: false);
            else NewGlyph(ring.ChildCount, ring);
        }

        var sprite = chapter switch
        {
            1 or 3 => SpriteFactory.CreateRingSprite(64, 32f),
            2 => SpriteFactory.CreateSoftGlowSprite(64, 32f),
            _ => SpriteFactory.CreateRadialSprite(64, 100f),
        };
        var scale = MotifScale(chapter);
        var color = MotifColor(chapter);
        for (var i = 0; i < count; i++)
        {
            var angle = MathF.Tau * i / count;
            var radius = 8f + 3f * (i % 3);
            var glyph = ring.Children[i];
            glyph.LocalPosition = new Vector3(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius, 0f);
            glyph.LocalRotation = angle * (180f / MathF.PI);
            glyph.LocalScale = scale;
            if (glyph.GameObject.GetComponent<SpriteRenderer>() is { } renderer)
            {
                renderer.Sprite = sprite;
                renderer.Color = color;
            }
        }
    }

    private static void NewGlyph(int index, Transform parent)
    {
        var glyph = new GameObject("Glyph_" + index.ToString(System.Globalization.CultureInfo.InvariantCulture), parent);
        glyph.AddComponent(new SpriteRenderer
        {
            SortingLayerName = "Background",
            SortingOrder = -999,
            Material = MaterialFactory.SpriteUnlit,
        });
    }

    private GameObject? FindRoot(string name)
    {
        var roots = GameObject.Scene.RootObjects;
        for (var i = 0; i < roots.Count; i++)
        {
            var obj = roots[i];
            if (!obj.IsDestroyed && string.Equals(obj.Name, name, StringComparison.Ordinal)) return obj;
        }
        return null;
    }
}

using System;
using Nimbrel.Engine;
using Nimbrel.Engine.Rendering;

namespace NimbrelGame.Enemy;

/// <summary>
/// The enemy's name tag (no bar is drawn): a child text above the body that keeps its world size whatever the
/// body's scale.
/// </summary>
public sealed class EnemyHealthBar : Component
{
    public const string NameTagObjectName = "EnemyNameTag";

    /// <summary>World line height per point of font size at character size 1 (the tag's own scale comes on top).</summary>
    internal const float LineHeightPerPoint = 0.25f;

    private const float CharacterSize = 0.4f;
    private static readonly Color NormalColor = new(0.7f, 0.9f, 1f, 0.8f);
    private static readonly Color BossColor = new(1f, 0.5f, 0f, 1f);
    private static readonly Color EliteColor = new(1f, 0.55f, 0.1f, 1f);

    private WorldText? _nameText;
    private Enemy? _owner;
    private Color _baseColor = NormalColor;
    private float _tagAlpha = 1f;
    private float _tagEms;

    /// <summary>The alpha the name tag is fading towards (1 shown, 0 hidden); set by <see cref="NameTagDeclutter"/>.</summary>
    public float TagTarget { get; set; } = 1f;

    /// <summary>How much of the tag shows now, 0 to 1.</summary>
    public float TagAlpha => _tagAlpha;

    internal Enemy? Owner => _owner is { IsDestroyed: false } o ? o : _owner = GetComponent<Enemy>();

    /// <summary>The name tag text, or null before <see cref="Create"/>.</summary>
    public WorldText? NameText => _nameText;

    /// <summary>Builds the name tag once; nothing without a definition.</summary>
    public void Create(EnemyData? data)
    {
        if (data is null || _nameText is { IsDestroyed: false }) return;
        // A pooled rival brings back the tag object and text of its last life.
        var kept = _nameText;
        var tag = kept?.GameObject;
        if (tag is null || !tag.Reuse(NameTagObjectName, Transform))
        {
            tag = new GameObject(NameTagObjectName, Transform);
            kept = null;
        }
        _nameText = kept is null ? tag.AddComponent<WorldText>() : tag.AddComponent(kept);
        _nameText.Text = string.IsNullOrEmpty(data.displayName) ? "Unknown" : data.displayName;
        _tagEms = EstimatedEms(_nameText.Text);
        _nameText.FontSize = (data.isBoss ? 42 : 28) * CharacterSize * LineHeightPerPoint;
        _nameText.Alignment = TextAlignment.Center;
        _baseColor = data.isBoss ? BossColor : NormalColor;
        _nameText.Color = _baseColor;
        _nameText.OutlineColor = new Color(0f, 0f, 0f, 0.6f);
        _nameText.SortingLayerName = "Enemies";
        _nameText.SortingOrder = 12;
        Place(data);
        NameTagDeclutter.Ensure().Register(this);
    }

    /// <summary>A tag object under <paramref name="owner"/> for a spare shell, brought back by the first <see cref="Create"/>.</summary>
    internal void BuildSpareTag(Transform owner)
    {
        if (_nameText is not null) return;
        _nameText = new GameObject(NameTagObjectName, owner).AddComponent<WorldText>();
    }

    /// <summary>Re-places and re-scales the tag after the body was resized.</summary>
    public void RebuildNameTag(EnemyData? data)
    {
        if (data is null || _nameText is not { IsDestroyed: false }) return;
        Place(data);
    }

    public void SetEliteVisual(bool elite)
    {
        _baseColor = elite ? EliteColor : NormalColor;
        ApplyTagAlpha();
    }

    /// <summary>Moves the tag's alpha up to <paramref name="step"/> towards <see cref="TagTarget"/>.</summary>
    public void StepTagAlpha(float step)
    {
        var next = _tagAlpha < TagTarget ? MathF.Min(_tagAlpha + step, TagTarget) : MathF.Max(_tagAlpha - step, TagTarget);
        if (next == _tagAlpha) return;
        _tagAlpha = next;
        ApplyTagAlpha();
    }

    /// <summary>The tag's box in world units while it is in play; false for a hidden or dead rival.</summary>
    public bool TryGetTagRect(out Rect rect)
    {
        rect = default;
        if (_nameText is not { IsDestroyed: false } text || !text.GameObject.ActiveInHierarchy) return false;
        if (Owner is not { IsDead: false }) return false;
        var scale = text.Transform.LossyScale;
        var height = text.FontSize * MathF.Abs(scale.Y);
        var width = _tagEms * height;
        var centre = text.Transform.Position;
        rect = new Rect(centre.X - width * 0.5f, centre.Y - height * 0.5f, width, height);
        return true;
    }

    protected override void OnDestroy() => NameTagDeclutter.Current?.Unregister(this);

    // The name text is kept for Create to bring back; it is destroyed with the last life until then.
    protected override void ResetForReuse()
    {
        _owner = null;
        _baseColor = NormalColor;
        _tagAlpha = 1f;
        _tagEms = 0f;
        TagTarget = 1f;
    }

    private void ApplyTagAlpha()
    {
        if (_nameText is not { IsDestroyed: false } text) return;
        text.Color = _baseColor.WithAlpha(_baseColor.A * _tagAlpha);
        text.OutlineColor = new Color(0f, 0f, 0f, 0.6f * _tagAlpha);
    }

    // Wide (CJK) characters take a full em, the rest a little over half.
    private static float EstimatedEms(string text)
    {
        var ems = 0f;
        foreach (var c in text) ems += c >= '\u2E80' ? 1f : 0.56f;
        return ems;
    }

    /// <summary>Kept for callers of the health bar; the tag shows no health.</summary>
    public void UpdateBar(float currentHealth, EnemyData data) { }

    private void Place(EnemyData data)
    {
        var sx = Transform.LocalScale.X;
        var k = sx > 0.001f ? 1f / sx : 1f;
        var tagScale = k * (data.isBoss ? 0.2f : 0.14f);
        // The text is centred on its object; lifting it by half a line anchors it at its lower centre.
        var halfLine = _nameText!.FontSize * 0.5f * tagScale;
        var t = _nameText.Transform;
        t.LocalPosition = new System.Numerics.Vector3(0f, k * (data.isBoss ? 2.5f : 0.92f) + halfLine, 0f);
        t.LocalScale = new System.Numerics.Vector3(tagScale, tagScale, 1f);
    }
}

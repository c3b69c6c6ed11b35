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

    /// <summary>The name tag text, or null before <see cref="Create"/>.</summary>
    public WorldText? NameText => _nameText;

    /// <summary>Builds the name tag once; nothing without a definition.</summary>
    public void Create(EnemyData? data)
    {
        if (data is null || _nameText is { IsDestroyed: false }) return;
        var tag = new GameObject(NameTagObjectName, Transform);
        _nameText = tag.AddComponent<WorldText>();
        _nameText.Text = string.IsNullOrEmpty(data.displayName) ? "Unknown" : data.displayName;
        _nameText.FontSize = (data.isBoss ? 42 : 28) * CharacterSize * LineHeightPerPoint;
        _nameText.Alignment = TextAlignment.Center;
        _nameText.Color = data.isBoss ? BossColor : NormalColor;
        _nameText.OutlineColor = new Color(0f, 0f, 0f, 0.6f);
        _nameText.SortingLayerName = "Enemies";
        _nameText.SortingOrder = 12;
        Place(data);
    }

    /// <summary>Re-places and re-scales the tag after the body was resized.</summary>
    public void RebuildNameTag(EnemyData? data)
    {
        if (data is null || _nameText is not { IsDestroyed: false }) return;
        Place(data);
    }

    public void SetEliteVisual(bool elite)
    {
        if (_nameText is { IsDestroyed: false }) _nameText.Color = elite ? EliteColor : NormalColor;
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

using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.Rendering;
using NimbrelGame.Combat;
using NimbrelGame.Core.Presentation;

namespace NimbrelGame.Progression;

/// <summary>A rival model's ring and name, shown for the length of the benchmark replay.</summary>
public sealed class BenchmarkProjection : Component
{
    public const string ObjectNamePrefix = "BenchmarkProjection_";
    public const string KillablePrefix = "可斩杀\n";
    public const string ExecutedPrefix = "斩 · ";

    public static readonly Color RingColor = new(0.2f, 0.72f, 1f, 0.85f);
    public static readonly Color KillableColor = new(1f, 0.16f, 0.16f, 1f);
    public static readonly Color ExecutedColor = new(1f, 0.12f, 0.08f, 1f);

    // World line height per font point of a label (the name tags' convention).
    private const float LineHeightPerPoint = 0.25f;
    private const float CharacterSize = 0.09f;
    private const float Scale = 0.75f;
    private static readonly Vector3 LabelOffset = new(0f, 0.85f, 0f);

    private SpriteRenderer? _ring;
    private WorldText? _label;
    private string _modelName = string.Empty;
    private string _killableText = string.Empty;
    private string _executedText = string.Empty;

    public bool CrossesReleaseLine { get; private set; }

    public string ModelName => _modelName;

    public Color CurrentRingColor => _ring?.Color ?? RingColor;

    public string LabelText => _label?.Text ?? string.Empty;

    public static BenchmarkProjection Create(string modelName, Vector3 position, bool crossesReleaseLine)
        => Create(modelName, position, crossesReleaseLine, active: true);

    /// <summary>
    /// The projection, built inactive when <paramref name="active"/> is false, so a replay can have its projections
    /// ready before it starts (<see cref="Show"/> brings one in); its texts are made here, not while it plays.
    /// </summary>
    public static BenchmarkProjection Create(string modelName, Vector3 position, bool crossesReleaseLine, bool active)
    {
        var obj = new GameObject(ObjectNamePrefix + modelName);
        if (!active) obj.SetActive(false);
        obj.Transform.Position = position;
        obj.Transform.LocalScale = new Vector3(Scale, Scale, 1f);
        var projection = obj.AddComponent<BenchmarkProjection>();
        projection._modelName = modelName;
        projection._killableText = KillablePrefix + modelName;
        projection._executedText = ExecutedPrefix + modelName;
        projection.CrossesReleaseLine = crossesReleaseLine;
        projection._ring = obj.AddComponent(new SpriteRenderer
        {
            Sprite = SpriteFactory.CreateRingSprite(96, 32f),
            Color = RingColor,
            SortingLayerName = "Enemies",
            SortingOrder = 20,
            Material = MaterialFactory.SpriteUnlit,
        });

        var label = new GameObject("Label", obj.Transform);
        label.Transform.LocalPosition = LabelOffset;
        projection._label = label.AddComponent(new WorldText
        {
            Text = modelName,
            FontSize = 34 * CharacterSize * LineHeightPerPoint,
            Alignment = TextAlignment.Center,
            Color = Color.White,
            OutlineColor = new Color(0f, 0f, 0f, 0.7f),
            SortingLayerName = "Enemies",
            SortingOrder = 21,
        });
        return projection;
    }

    /// <summary>Brings a projection built inactive in at <paramref name="position"/>.</summary>
    public void Show(Vector3 position)
    {
        Transform.Position = position;
        GameObject.SetActive(true);
    }

    /// <summary>Turns the ring red and marks the label executable.</summary>
    public void MarkKillable()
    {
        if (_ring is not null) _ring.Color = KillableColor;
        if (_label is not null) _label.Text = _killableText;
    }

    /// <summary>Shouts the execution at the projection, sounds it and hides it.</summary>
    public void ExecuteProjection()
    {
        DamagePopup.Create(Transform.Position, _executedText, ExecutedColor, 20, allowDuringModal: true, 1.5f,
            anchor: Transform);
        // A projection is no enemy, so no execution event plays the kill sound for it.
        AudioManager.Instance?.PlayKill();
        GameObject.SetActive(false);
    }
}

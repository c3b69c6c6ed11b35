namespace Nimbrel.Engine.Rendering;

/// <summary>
/// Base of everything drawn in the world. A renderer is in <see cref="RenderRegistry"/> while it is enabled and
/// active, and draws in the order: sorting layer (<see cref="SortingLayers"/>), then <see cref="SortingOrder"/>,
/// then the order in which renderers were first enabled.
/// </summary>
public abstract class Renderer : Component
{
    private static long _nextSequence;
    private string _sortingLayerName = SortingLayers.Default;
    private int _sortingOrder;
    private int _layerRevision = -1;
    private int _layerIndex;

    internal int RegistrySlot = -1;

    /// <summary>Creates a renderer of the given kind.</summary>
    protected Renderer(RendererKind kind)
    {
        Kind = kind;
        Sequence = ++_nextSequence;
    }

    /// <summary>What this renderer is.</summary>
    public RendererKind Kind { get; }

    /// <summary>Creation number: the last tiebreak of the draw order, so equal keys never flicker.</summary>
    public long Sequence { get; private set; }

    /// <summary>Sorting layer name; unknown names draw as "Default".</summary>
    public string SortingLayerName
    {
        get => _sortingLayerName;
        set
        {
            value ??= SortingLayers.Default;
            if (value == _sortingLayerName) return;
            _sortingLayerName = value;
            _layerRevision = -1;
            RenderRegistry.MarkUnsorted();
        }
    }

    /// <summary>Order within the sorting layer; higher draws later (on top).</summary>
    public int SortingOrder
    {
        get => _sortingOrder;
        set
        {
            if (value == _sortingOrder) return;
            _sortingOrder = value;
            RenderRegistry.MarkUnsorted();
        }
    }

    /// <summary>Shading and blending; <see cref="Material.SpriteDefault"/> unless set.</summary>
    public Material Material { get; set; } = Material.SpriteDefault;

    /// <summary>Rank of <see cref="SortingLayerName"/> in <see cref="SortingLayers"/>.</summary>
    public int SortingLayerIndex
    {
        get
        {
            if (_layerRevision != SortingLayers.Revision)
            {
                _layerIndex = SortingLayers.IndexOf(_sortingLayerName);
                _layerRevision = SortingLayers.Revision;
            }

            return _layerIndex;
        }
    }

    /// <inheritdoc />
    protected override void ResetForReuse()
    {
        // A reused renderer sorts as a new one would: after every renderer made before it.
        Sequence = ++_nextSequence;
        _sortingLayerName = SortingLayers.Default;
        _sortingOrder = 0;
        _layerRevision = -1;
        _layerIndex = 0;
        Material = Material.SpriteDefault;
    }

    /// <inheritdoc />
    protected internal override void OnEnable() => RenderRegistry.Register(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => RenderRegistry.Unregister(this);
}

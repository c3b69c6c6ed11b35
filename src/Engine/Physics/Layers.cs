using System;

namespace Nimbrel.Engine.Physics;

/// <summary>
/// The 32 physics layers, their names and layer masks. Layer 0 is "Default" and <see cref="Enemy"/> is "Enemy";
/// the other names can be set at start-up.
/// </summary>
public static class Layers
{
    /// <summary>The number of layers; a layer is 0 to <c>Count - 1</c>.</summary>
    public const int Count = 32;

    public const int Default = 0;

    /// <summary>The layer enemies live on.</summary>
    public const int Enemy = 8;

    /// <summary>A mask with every layer.</summary>
    public const int AllLayers = ~0;

    private static readonly string[] Names = CreateNames();

    /// <summary>The layer with this name, or -1.</summary>
    public static int NameToLayer(string name)
    {
        for (var i = 0; i < Count; i++)
        {
            if (Names[i].Length > 0 && string.Equals(Names[i], name, StringComparison.Ordinal)) return i;
        }
        return -1;
    }

    /// <summary>The layer's name; empty for an unnamed or out-of-range layer.</summary>
    public static string LayerToName(int layer) => (uint)layer < Count ? Names[layer] : string.Empty;

    /// <summary>Names a layer (an empty name unnames it).</summary>
    public static void SetName(int layer, string name)
    {
        if ((uint)layer >= Count) throw new ArgumentOutOfRangeException(nameof(layer), layer, "A layer is 0 to 31.");
        Names[layer] = name ?? string.Empty;
    }

    /// <summary>The mask with exactly this layer.</summary>
    public static int MaskOf(int layer) =>
        (uint)layer < Count ? 1 << layer : throw new ArgumentOutOfRangeException(nameof(layer), layer, "A layer is 0 to 31.");

    /// <summary>The mask of the named layers; unknown names are skipped.</summary>
    public static int GetMask(params ReadOnlySpan<string> names)
    {
        var mask = 0;
        foreach (var name in names)
        {
            var layer = NameToLayer(name);
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }

    private static string[] CreateNames()
    {
        var names = new string[Count];
        Array.Fill(names, string.Empty);
        names[Default] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
        names[Enemy] = "Enemy";
        return names;
    }
}

using Microsoft.Xna.Framework.Graphics;
using Nimbrel.Engine.Rendering;

namespace Nimbrel.Engine.MonoGame;

/// <summary>The sampler state matching an engine texture's filter and wrap modes.</summary>
public static class Samplers
{
    /// <summary>One of MonoGame's four shared sampler states.</summary>
    public static SamplerState For(Rendering.Texture texture) => (texture.FilterMode, texture.WrapMode) switch
    {
        (FilterMode.Point, TextureWrapMode.Clamp) => SamplerState.PointClamp,
        (FilterMode.Point, TextureWrapMode.Repeat) => SamplerState.PointWrap,
        (FilterMode.Bilinear, TextureWrapMode.Repeat) => SamplerState.LinearWrap,
        _ => SamplerState.LinearClamp,
    };
}

using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.Rendering;

namespace NimbrelGame.Core.Presentation;

/// <summary>Parallax for the arena background: it drifts with a fraction of the camera's motion.</summary>
public sealed class BackgroundScroller : Component, ILateUpdatable
{
    public bool followCamera = true;
    public float parallaxFactor = 0.3f;

    /// <summary>The camera followed; the main camera when unset.</summary>
    public Camera? targetCamera;

    private Vector3 _startPosition;

    protected override void OnCreate() => _startPosition = Transform.Position;

    public void LateUpdate()
    {
        if (!followCamera) return;
        var cam = targetCamera is { IsDestroyed: false } ? targetCamera : Camera.Main;
        if (cam is null) return;
        var p = cam.Transform.Position;
        Transform.Position = new Vector3(p.X * parallaxFactor, p.Y * parallaxFactor, _startPosition.Z);
    }
}

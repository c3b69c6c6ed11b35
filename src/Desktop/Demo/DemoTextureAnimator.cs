/*
 * Paints a two-colour diagonal stripe pattern into the assigned texture at start, then shifts and
 * repaints it whenever accumulated frame time reaches one step.
 */
using System;
using Nimbrel.Engine;
using Nimbrel.Engine.Rendering;

namespace NimbrelGame.Desktop.Demo;

/// <summary>Rewrites a small texture a few times a second (a moving diagonal band), so re-uploads are exercised.</summary>
internal sealed class DemoTextureAnimator : Component, IUpdatable
{
    private const float StepSeconds = 0.125f;
    private float _timer;
    private int _phase;

    public Texture? Texture { get; set; }

    protected override void OnStart() => Paint();

    public void Update()
    {
        _timer += Time.DeltaTime;
        if (_timer < StepSeconds) return;
        // Keeping the remainder holds the average rate: 0.13 s carries 0.005 s over.
        _timer -= StepSeconds;
        _phase++;
        Paint();
    }

    private void Paint()
    {
        if (Texture is null) return;
        for (var y = 0; y < Texture.Height; y++)
        {
            for (var x = 0; x < Texture.Width; x++)
            {
                // Three diagonals in eight are lit: sums 0 to 2 at phase 0, 7 to 9 at phase 1.
                var band = (x + y + _phase) % 8 < 3;
                Texture.SetPixel(x, y, band ? new Color(0.3f, 1f, 0.85f) : new Color(0.08f, 0.2f, 0.3f));
            }
        }

        Texture.Apply();
    }
}

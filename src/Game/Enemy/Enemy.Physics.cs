namespace NimbrelGame.Enemy;

// The enemy's physics body: drag on initialisation, collider size on rescale, an inert body on death.
public sealed partial class Enemy
{
    private void ConfigureBody()
    {
    }

    private void SetColliderRadius(float radius)
    {
        _ = radius;
    }

    private void StopBody()
    {
    }
}

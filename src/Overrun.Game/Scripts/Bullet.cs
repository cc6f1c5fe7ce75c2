using Overrun.Engine.Core;
using Overrun.Engine.Physics;

namespace Overrun.Game.Scripts;

/// <summary>The visible bullet: removed on its first collision or when its lifetime runs out. It does no damage.</summary>
public class Bullet : Component
{
    public float timeToDestroy;

    protected override void OnStart() => CallLater(nameof(BulletDestroy), timeToDestroy);

    protected override void OnCollisionEnter(Collision collision) => SceneObject.Destroy();

    private void BulletDestroy()
    {
        if (SceneObject.IsAlive(SceneObject)) SceneObject.Destroy();
    }
}

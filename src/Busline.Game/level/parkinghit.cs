using Busline.Engine.Core;

namespace Busline.Game.level;

/// <summary>On the bus: every knock against a parking obstacle uses up a quarter of the level's damage allowance.</summary>
public sealed class parkinghit : Component
{
    protected override void OnCollisionEnter(SceneObject other)
    {
        if (other.CompareTag("parkhurdle")) GameManager.parkinghealth -= 0.25f;
    }
}

using System.Collections;
using Busline.Driving.Traffic;
using Busline.Engine.Audio;
using Busline.Engine.Core;
using Busline.Engine.Timing;

namespace Busline.Game.level;

/// <summary>
/// A pedestrian where traffic passes: every traffic car that drives into its zone is noted in the diagnostic log,
/// and one that runs into the pedestrian makes them scream for 3 s (a second knock starts the scream again).
/// </summary>
public sealed class sp : Component
{
    public const string LogLine = "Player Here1";

    /// <summary>The scream.</summary>
    public AudioSource? Scream;

    protected override void OnTriggerEnter(SceneObject other)
    {
        if (other.CompareTag(TrafficCar.TrafficCarTag)) Context.Log.Write(LogLine);
    }

    protected override void OnCollisionEnter(SceneObject other)
    {
        if (!other.CompareTag(TrafficCar.TrafficCarTag)) return;
        Scream!.Play();
        StartSequence(StopIt());
    }

    private IEnumerator StopIt()
    {
        yield return new WaitSeconds(3f);
        Scream!.Stop();
    }
}

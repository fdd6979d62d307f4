/*
 * Follows the bus and its surroundings through the state of their audio sources (playing, volume,
 * pitch and play count), so no sound has to be heard. The driving tests bring about an event by
 * key or by freezing the body, step the host so that the sounds can react, and then read the
 * source found by name. Play counts are used for sounds that come in single bursts, volume and
 * pitch for the ones that follow the driving. The last test needs no bus and runs on a bare host.
 */
using System.Numerics;
using Busline.Driving.Vehicle;
using Busline.Engine.Audio;
using Busline.Engine.Input;
using Busline.Engine.Physics;

namespace Busline.Game.Tests.Vehicle;

/// <summary>What the bus sounds like while it is driven, heard through its audio sources' state.</summary>
[Collection("ClassWide")]
public class BusSoundsTests
{
    /// <summary>
    /// Finds a source by the name of its object under "Sounds"; a wrong name ends in a null
    /// reference at this line.
    /// </summary>
    private static AudioSource Source(CourseDriver d, string name) => d.Bus.FindChild("Sounds/" + name)!.GetComponent<AudioSource>()!;

    [Fact]
    public void The_engine_note_rises_through_the_gears_with_the_speed_and_hardens_under_load()
    {
        using var d = new CourseDriver();
        var sounds = d.Bus.GetComponent<BusSounds>()!;
        var idle = Source(d, "Engine idle");
        var load = Source(d, "Engine load");
        Assert.True(idle.IsPlaying && idle.Loop);
        Assert.False(load.IsPlaying);
        // Taken at a stand as the baseline, so the test asks for a rise in pitch and not for a
        // particular value.
        float idlePitch = idle.Pitch;

        d.Key(Key.W, true);
        d.Host.StepSeconds(1.5);
        Assert.True(load.IsPlaying && load.Volume > 0.2f, $"load volume {load.Volume:F2}");
        Assert.True(idle.Pitch > idlePitch + 0.2f);
        d.AccelerateTo(60);
        Assert.True(sounds.Gear >= 3, $"still in gear {sounds.Gear} at 60 km/h");

        // Off the accelerator the load fades and the revs fall with the speed.
        d.Key(Key.W, false);
        d.Host.StepSeconds(2);
        Assert.True(load.Volume < 0.05f, $"load volume {load.Volume:F2} off the throttle");
        var sources = new List<AudioSource>();
        d.Bus.FindChild("Sounds")!.GetComponentsInChildren(sources);
        // Checked before the channels because Assert.All passes on an empty list.
        Assert.Equal(10, sources.Count);
        Assert.All(sources, source => Assert.Equal(AudioChannel.Effects, source.Channel));
    }

    [Fact]
    public void Horn_flasher_doors_and_brakes_each_sound_when_they_work()
    {
        using var d = new CourseDriver();
        var s = d.Bus.GetComponent<BusSwitches>()!;
        var horn = Source(d, "Horn");
        // Takes the key from the bindings, so the test still works when the default key changes.
        d.Key(InputBindings.DefaultKey(InputAction.Horn), true);
        d.Host.StepSeconds(0.5);
        Assert.True(horn.IsPlaying && horn.Volume > 0.8f);
        d.Key(InputBindings.DefaultKey(InputAction.Horn), false);
        d.Host.StepSeconds(0.2);
        Assert.False(horn.IsPlaying);

        var flasher = Source(d, "Flasher");
        s.ToggleHazards();
        d.Host.StepSeconds(BusSwitches.BlinkPeriod * 2);
        // The flasher sounds at each change, twice a period, so two periods give four; a fifth may
        // fall on the edge of the stretch.
        Assert.InRange(flasher.PlayCount, 4, 5);

        var doors = Source(d, "Doors");
        d.Body.FreezeAll();
        // The hold has to last for a step before it is released, so that the doors see both
        // changes: one sound for opening and one for closing.
        d.Host.Step();
        d.Body.Release();
        d.Host.Step();
        Assert.Equal(2, doors.PlayCount);

        // Hard braking from speed squeals and ends with the air brake's sigh at the stand.
        var brakes = Source(d, "Brakes");
        var air = Source(d, "Air brake");
        d.AccelerateTo(50);
        d.Key(Key.W, false);
        d.Key(Key.S, true);
        d.Host.StepSeconds(0.5);
        Assert.True(brakes.IsPlaying && brakes.Volume > 0.1f);
        // Counted while the bus is still braking, so earlier sighs do not matter and exactly one
        // more must come at the stand.
        int sighs = air.PlayCount;
        Assert.True(d.Host.StepUntil(() => d.Kmh < 0.5f, 20));
        // Released at the stand, since holding the brake on would drive the bus backwards.
        d.Key(Key.S, false);
        d.Host.StepSeconds(0.5);
        Assert.Equal(sighs + 1, air.PlayCount);
        Assert.False(brakes.IsPlaying);
    }

    [Fact]
    public void Striking_a_wall_crashes_once()
    {
        using var d = new CourseDriver(extra: scene =>
        {
            var wall = scene.CreateObject("Wall");
            // Centred 1.5 m up and 3 m high, the wall stands on the ground, and its near face is
            // at z = 44.5, across the bus's path.
            wall.Transform.Position = new Vector3(0, 1.5f, 45);
            wall.AddComponent<BoxCollider>().Size = new Vector3(12, 3, 1);
        });
        var crash = Source(d, "Crash");
        d.Key(Key.W, true);
        Assert.True(d.Host.StepUntil(() => crash.PlayCount > 0, 20), "no crash heard");
        Assert.True(crash.Volume > 0.5f);
        d.Host.StepSeconds(1);
        // The accelerator is still held, so the bus goes on pushing at the wall. A second knock is
        // tolerated, but contact must not sound again on every frame.
        Assert.InRange(crash.PlayCount, 1, 2);
    }

    [Fact]
    public void The_wash_water_and_the_worlds_ambience_loop_while_their_objects_are_on()
    {
        using var host = new Busline.Engine.Hosting.HeadlessHost();
        Busline.Engine.Core.SceneObject wash = null!, city = null!;
        host.Register("S", scene =>
        {
            city = scene.CreateObject("City");
            Ambience.Add(city, AmbienceKind.City);
            wash = scene.CreateObject("Wash");
            Busline.Game.world.WaterSpray.Create(wash, "Hose", Vector3.Zero, 0, 1.5f).SceneObject.SetActive(true);
            Busline.Game.world.WaterSpray.Create(wash, "Jet", Vector3.UnitY, 0, 1f).SceneObject.SetActive(true);
            // Switched off after both sprays are on, so the water has to stay silent although its
            // sprays are themselves active.
            wash.SetActive(false);
        });
        host.LoadScene("S");
        host.Step();
        var ambience = city.GetComponent<AudioSource>()!;
        Assert.True(ambience.IsPlaying && ambience.Loop && ambience.Volume < 0.3f);
        Assert.Equal("City ambience", ambience.Clip!.Name);
        Assert.Equal(AudioChannel.Effects, ambience.Channel);

        // The source sits on the wash object itself, so the two sprays are heard through one loop.
        var water = wash.GetComponent<AudioSource>()!;
        Assert.False(water.IsPlaying);
        wash.SetActive(true);
        host.Step();
        Assert.True(water.IsPlaying && water.Loop);
        Assert.Equal("Running water", water.Clip!.Name);
        wash.SetActive(false);
        host.Step();
        Assert.False(water.IsPlaying);
        city.SetActive(false);
        // Read without a step in between: switching the object off must silence its source at
        // once.
        Assert.False(ambience.IsPlaying);
    }
}

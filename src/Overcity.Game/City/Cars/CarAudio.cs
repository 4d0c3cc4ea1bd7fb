/*
 * Plays a car's sounds through four audio sources on the car's own object, steered by the
 * CarController found beside it. Awake makes the sources and subscribes to the controller's
 * engine-starting event, Start routes them to the "Sound" mixer group, and Update starts, stops
 * and shapes the three loops from the car's state each frame. Starter and crash are one-shots that
 * share the fourth source, which has no clip of its own. OnDestroy drops the subscription so the
 * controller keeps no handler into a destroyed component.
 */
using Overcity.Game.Sounds;
using Overcity.Engine.Audio;
using Overcity.Engine.Core;
using Overcity.Engine.Mathematics;
using Overcity.Engine.Physics;
using Overcity.Engine.Vehicles;

namespace Overcity.Game.City.Cars;

/// <summary>
/// A car's sounds: the engine loop pitched by the revs and louder under throttle, the starter when the
/// engine is started, a screech while the tyres slide, a thud on a hard knock, and the horn while
/// <see cref="horn"/> is held.
/// </summary>
public sealed class CarAudio : Behaviour, ICollisionHandler
{
    /// <summary>Impacts below this closing speed (m/s) make no thud.</summary>
    public const float CrashSpeed = 3f;

    public bool horn;
    private CarController? car;
    private AudioSource? engine, screech, hornSource, knocks;

    protected override void Awake()
    {
        car = GetComponent<CarController>();
        engine = Source(CarSounds.Engine, loop: true, priority: 90);
        screech = Source(CarSounds.Screech, loop: true, priority: 110);
        hornSource = Source(CarSounds.Horn, loop: true, priority: 80);
        knocks = Source(null, loop: false, priority: 70);
        if (car is not null) car.EngineStarting += OnEngineStarting;
    }

    protected override void Start()
    {
        var group = World.GetSystem<AudioSystem>()?.Mixer.FindGroup("Sound");
        if (group is null) return;
        // The null-forgiving marks rely on Awake having made all four sources before this runs.
        engine!.OutputGroup = screech!.OutputGroup = hornSource!.OutputGroup = knocks!.OutputGroup = group;
    }

    protected override void OnDestroy()
    {
        if (car is not null) car.EngineStarting -= OnEngineStarting;
    }

    private AudioSource Source(AudioClip? clip, bool loop, int priority) => GameObject.AddComponent(new AudioSource
    {
        Clip = clip,
        Loop = loop,
        PlayOnAwake = false,
        SpatialBlend = 1f,
        MinDistance = 4f,
        MaxDistance = 70f,
        Priority = priority,
        Volume = 0f,
    });

    private void OnEngineStarting(CarController _) => knocks?.PlayOneShot(CarSounds.Starter, 0.8f);

    protected override void Update()
    {
        if (car is null || engine is null || screech is null || hornSource is null) return;
        if (car.engineRunning)
        {
            if (!engine.IsPlaying) engine.Play();
            engine.Pitch = GameSounds.EnginePitch(car.Revs);
            // The absolute value makes reverse throttle as loud as forward: 0.25 at rest, 0.475 at
            // half throttle, 0.7 at full either way.
            engine.Volume = MathX.Lerp(0.25f, 0.7f, MathF.Abs(car.throttleInput));
        }
        else if (engine.IsPlaying) engine.Stop();

        // At 8 km/h or less slip counts as zero, which also stops a screech already playing.
        float slip = car.SpeedKmh > 8f ? car.Slip : 0f;
        if (slip > 0.3f)
        {
            if (!screech.IsPlaying) screech.Play();
            // Volume rises from zero at the threshold, so the loop fades in: slip 0.5 gives 0.24,
            // and the 0.8 ceiling is reached near slip 0.97.
            screech.Volume = MathX.Clamp01((slip - 0.3f) * 1.5f) * 0.8f;
        }
        else if (screech.IsPlaying) screech.Stop();

        if (horn)
        {
            hornSource.Volume = 0.8f;
            if (!hornSource.IsPlaying) hornSource.Play();
        }
        else if (hornSource.IsPlaying) hornSource.Stop();
    }

    public void OnCollisionEnter(Collision collision)
    {
        float speed = collision.RelativeVelocity.Length();
        if (speed < CrashSpeed || knocks is null) return;
        // A knock at the 3 m/s threshold plays at 0.2, and 15 m/s or more at full volume.
        knocks.PlayOneShot(CarSounds.Crash, MathX.Clamp01(speed / 15f));
    }
}

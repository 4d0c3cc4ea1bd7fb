using System.Numerics;
using Overcity.Engine.Animation;
using Overcity.Engine.Audio;
using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Physics;
using Overcity.Game.Humanoid;
using Overcity.Game.Hero;

namespace Overcity.Game.City.People;

/// <summary>
/// The hand gun of a gang member: it fires every half second while its holder's arm kicks in the shooting
/// pose, a flash at the muzzle and a shot down the barrel (the gun's minus-right axis) up to 100 m.
/// A character it hits loses 50 health; whatever it hits is pushed.
/// </summary>
public sealed class EnemyPistol : Behaviour
{
    public const float Damage = 50f;
    public const float Reach = 100f;
    public const float Push = 10000f;
    public const float FlashTime = 0.1f;
    public const float BloodTime = 0.5f;
    public const float SparksTime = 0.3f;

    public GameObject? fire;
    public Template? sparks;
    public Template? blood;
    public float t1;
    public float intr = 0.5f;
    public AudioSource? sound;
    public Animator? anim;
    public bool is_on;

    private Rigidbody? holderBody;
    private float flashFor;

    /// <summary>Raised with each shot's start and end (a hit point, or the end of its reach), for tracers and tests.</summary>
    public event Action<Vector3, Vector3>? Fired;

    protected override void Start()
    {
        sound = GetComponent<AudioSource>();
        anim = GetComponentInParent<Animator>();
        holderBody = Transform.Root.GameObject.GetComponent<Rigidbody>();
        FireOff();
    }

    public void On() => is_on = true;

    public void Off() => is_on = false;

    public void Switch(bool on) => is_on = on;

    public void FireOff()
    {
        if (fire.IsAlive()) fire.SetActive(false);
    }

    /// <summary>Once a frame, after the holder's pose is final (the controller twists the spine to aim after animation).</summary>
    protected override void AfterAnimation()
    {
        if (anim.IsAlive()) is_on = anim.GetBool(HumanoidParams.KickHand);
        t1 += Time.DeltaTime;
        if (flashFor > 0f && (flashFor -= Time.DeltaTime) <= 0f) FireOff();
        if (!is_on || t1 <= intr) return;
        t1 = 0f;
        Shoot();
    }

    private void Shoot()
    {
        if (sound.IsAlive())
        {
            sound.Stop();
            sound.Play();
        }
        if (fire.IsAlive())
        {
            fire.SetActive(true);
            flashFor = FlashTime;
        }
        var right = Transform.Right;
        var start = Transform.Position;
        if (!holderBody.IsAlive()) holderBody = Transform.Root.GameObject.GetComponent<Rigidbody>();
        if (holderBody.IsAlive()) start += right * (1f + holderBody.Velocity.Length() / 5f);
        var direction = -right;
        // The shot never stops in its own holder, whose body it starts behind.
        bool hit = Physics.Current.Raycast(start, direction, out var h, Reach, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore, holderBody);
        Fired?.Invoke(start, hit ? h.Point : start + direction * Reach);
        if (!hit) return;
        bool bled = false;
        if (h.Rigidbody is { } body)
        {
            if (body.Transform.Root.GameObject.GetComponent<CharLife>() is { } life)
            {
                // No damage source goes with the shot (nobody hears of it), but the one hit may see where it came from.
                life.NoteHurtFrom(Transform.Position);
                life.TakeDamage(Damage);
                Effect(blood, h.Point, BloodTime);
                bled = blood is not null;
            }
            body.AddForce(direction * Push, ForceMode.Force);
            Log.Info("Udar");
        }
        if (!bled) Effect(sparks, h.Point, SparksTime);
    }

    private void Effect(Template? template, Vector3 at, float seconds)
    {
        if (template is not null) HitEffects.Of(World).Show(template, at, seconds);
    }
}

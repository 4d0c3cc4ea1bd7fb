using System.Globalization;
using Overcity.Engine.Audio;
using Overcity.Engine.Core;
using Overcity.Engine.Physics;
using Overcity.Engine.UI;
using Overcity.Game.City;

namespace Overcity.Game.Story.Racing;

/// <summary>
/// The start line: disabled until the hero drives his car into it; then his car is held while a
/// countdown runs 5-4-3-2-1 with a beep each second (driving in again starts it over at 5). At 0 the car
/// is let go, the race starts, the first checkpoint lights up and the start line goes.
/// </summary>
public sealed class StartRacing : Behaviour, ITriggerHandler
{
    public const int CountdownSeconds = 5;

    public Text? textTime;
    public AudioSource? audioSource;
    public GetCheckPoint? firstGetCheckPoint;
    public int timeLeft;
    public float lastTime;

    private Rigidbody? heldCar;

    public void OnTriggerEnter(Collider other)
    {
        if (!other.IsAlive() || RaceGame.instance is not { Ended: false }) return;
        var hero = RaceGame.HeroCar();
        if (hero is null || !ReferenceEquals(other.GameObject.Transform.Root.GameObject, hero)) return;
        if (GetComponent<IndicateObjOnMap>() is { } mark) mark.Enabled = false;
        Enabled = true;
        DisableMovingCar();
        timeLeft = CountdownSeconds;
        lastTime = 0f;
        ShowTime();
        audioSource?.Play();
    }

    protected override void Update()
    {
        lastTime += Time.DeltaTime;
        if (lastTime < 1f) return;
        lastTime = 0f;
        audioSource?.Play();
        timeLeft--;
        ShowTime();
        if (timeLeft > 0) return;
        Enabled = false;
        EnableMovingCar();
        Shown(false);
        RaceGame.instance?.StartRacing();
        firstGetCheckPoint?.Reveal(true);
        foreach (var r in GameObject.GetComponentsInChildren<Engine.Rendering.MeshRenderer>(includeInactive: true)) r.Enabled = false;
        SceneEntity.Destroy(this);
    }

    /// <summary>Holds the hero's car where it stands (its body turns kinematic).</summary>
    public void DisableMovingCar()
    {
        var body = RaceGame.HeroCar()?.GetComponent<Rigidbody>();
        if (body is null) return;
        body.Velocity = System.Numerics.Vector3.Zero;
        body.AngularVelocity = System.Numerics.Vector3.Zero;
        body.IsKinematic = true;
        heldCar = body;
    }

    /// <summary>Lets the held car go.</summary>
    public void EnableMovingCar()
    {
        var body = heldCar.IsAlive() ? heldCar : RaceGame.HeroCar()?.GetComponent<Rigidbody>();
        if (body is not null) body.IsKinematic = false;
        heldCar = null;
    }

    protected override void OnDestroy()
    {
        // A quest that ends mid-countdown never leaves the hero's car frozen.
        if (heldCar.IsAlive()) heldCar!.IsKinematic = false;
    }

    private void ShowTime()
    {
        if (textTime is null) return;
        Shown(timeLeft > 0);
        textTime.Value = timeLeft.ToString(CultureInfo.InvariantCulture);
    }

    // The digits sit on a disc of their own: the two show and hide together.
    private void Shown(bool shown)
    {
        if (textTime is null) return;
        var holder = textTime.Transform.Parent is { } p && p.GameObject.Name == "Countdown" ? p.GameObject : textTime.GameObject;
        holder.SetActive(shown);
    }
}

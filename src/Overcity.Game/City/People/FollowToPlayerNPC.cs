using System.Collections;
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Mathematics;
using Overcity.Game.Hero;

namespace Overcity.Game.City.People;

/// <summary>
/// A person to rescue: lies helpless until the hero comes within reach, then gets up and follows him on
/// foot, stands when he is close, waits where it is when he has gone too far, and follows again when he
/// is back. Its behaviour component is switched off meanwhile: this component steers the controller.
/// </summary>
public sealed class FollowToPlayerNPC : Behaviour
{
    public enum STAGE
    {
        NONE = 0,
        FOLLOW = 1,
        LOST = 2,
    }

    public const float CloseEnough = 1.5f;

    public event Action<GameObject>? OnTargetToMainPlayer;
    public event Action<GameObject>? OnLostTargetToMainPlayer;
    public float startFollowRadius = 4f;
    public float maxFollowRadius = 10f;
    public AICharacter? ai;
    public Transform? player;
    public ThirdPersonCharacter? tpc;
    public STAGE stageNPC = STAGE.NONE;

    private Routine? routine;

    protected override void Awake()
    {
        ai = GetComponent<AICharacter>();
        tpc = GetComponent<ThirdPersonCharacter>();
    }

    protected override void Start()
    {
        if (tpc.IsAlive())
        {
            tpc.SetIsStandable(false);
            tpc.Enabled = false;
        }
        if (ai.IsAlive()) ai.Enabled = false;
        player = FindHero();
        routine = StartRoutine(FollowRoutine());
    }

    protected override void OnDestroy()
    {
        StopRoutine(routine);
        if (tpc.IsAlive()) tpc.Move(Vector3.Zero, false, false);
    }

    private Transform? FindHero()
    {
        if (!player.IsAlive()) player = CharParameters.inst.IsAlive() ? CharParameters.inst.Transform : null;
        return player;
    }

    private bool HeroActive => player.IsAlive() && player.GameObject.ActiveInHierarchy;

    private float DistanceToHero => player.IsAlive() ? Vector3.Distance(player.Position, Transform.Position) : float.PositiveInfinity;

    protected override void Update()
    {
        if (!tpc.IsAlive()) return;
        FindHero();
        if (HeroActive && stageNPC == STAGE.FOLLOW && DistanceToHero > CloseEnough)
        {
            var v = (player!.Position - Transform.Position) with { Y = 0f };
            var dir = MathX.SafeNormalize(v);
            tpc.Move(v.Length() >= 1f ? dir : dir / 2f, false, false);
        }
        else
        {
            tpc.Move(Vector3.Zero, false, false);
        }
    }

    private IEnumerator FollowRoutine()
    {
        var second = new WaitForSeconds(1f);
        var half = new WaitForSeconds(0.5f);
        while (true)
        {
            stageNPC = STAGE.NONE;
            if (FindHero() is null)
            {
                yield return second;
                continue;
            }
            // A hero sitting in a car near the body gets it up all the same, and the follow loop loses him at once.
            if (!HeroActive) yield return second;
            if (DistanceToHero > maxFollowRadius || (tpc.IsAlive() && tpc.Enabled))
            {
                yield return second;
                continue;
            }
            break;
        }
        if (tpc.IsAlive())
        {
            tpc.SetIsStandable(true);
            tpc.Enabled = true;
        }
        OnTargetToMainPlayer?.Invoke(GameObject);
        while (true)
        {
            while (FindHero() is not null && HeroActive && DistanceToHero <= maxFollowRadius)
            {
                stageNPC = STAGE.FOLLOW;
                yield return half;
                yield return second;
            }
            OnLostTargetToMainPlayer?.Invoke(GameObject);
            stageNPC = STAGE.LOST;
            while (true)
            {
                yield return second;
                if (FindHero() is not null && HeroActive && DistanceToHero <= maxFollowRadius) break;
            }
            OnTargetToMainPlayer?.Invoke(GameObject);
            yield return second;
        }
    }
}

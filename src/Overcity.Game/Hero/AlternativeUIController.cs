using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Input;
using Overcity.Engine.Rendering;
using Overcity.Game.Hero.Controls;

namespace Overcity.Game.Hero;

/// <summary>
/// The one-finger steering scheme, instead of <see cref="ThirdPersonUserControl"/>: the hero runs forward
/// (as the camera sees it) while the screen is touched or the left mouse button held, and steers sideways
/// by tilting the device past a small dead zone. It never jumps, attacks or switches weapons.
/// </summary>
public sealed class AlternativeUIController : Behaviour
{
    /// <summary>Sideways acceleration (in g) below which a tilt does not steer, so a hand's tremor does nothing.</summary>
    public const float TiltDeadZone = 0.3f;

    public ThirdPersonCharacter? m_Character;
    public Transform? m_Cam;
    public Vector3 m_CamForward;
    public Vector3 m_Move;
    public bool m_Jump;

    /// <summary>The device's accelerometer; a desktop has none and reads level.</summary>
    public ITiltSource tilt = TiltSources.Current;

    protected override void Start()
    {
        m_Cam = Camera.Main?.Transform;
        if (m_Cam is null)
            Log.Warning("Warning: no main camera found. Third person character needs a Camera tagged \"MainCamera\", for camera-relative controls.");
        m_Character = GetComponent<ThirdPersonCharacter>();
    }

    protected override void FixedUpdate()
    {
        var c = m_Character;
        if (c is null || !c.IsAlive()) return;
        float forward = Input.GetMouseButton(MouseButton.Left) ? 1f : 0f;
        float sideways = (tilt ?? NoTiltSource.Instance).Acceleration.X;
        float side = float.IsFinite(sideways) && MathF.Abs(sideways) > TiltDeadZone ? sideways : 0f;
        if (m_Cam is null || !m_Cam.IsAlive()) m_Cam = Camera.Main?.Transform;
        var (camForward, camRight) = CameraRelative.GroundAxes(m_Cam);
        m_CamForward = m_Cam is null ? Vector3.Zero : camForward;
        m_Move = forward * camForward + side * camRight;
        c.Move(m_Move, false, false);
    }
}

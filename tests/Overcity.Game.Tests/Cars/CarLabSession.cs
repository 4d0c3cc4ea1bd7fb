using Overcity.Engine.Input;
using Overcity.Game.Hero;
using Overcity.Game.Localization;
using Overcity.Game.Progression;
using Overcity.Game.Assets.CarLab;
using Overcity.Game.Tests.Scenes;

namespace Overcity.Game.Tests.Cars;

/// <summary>
/// The CarLab scene as the game starts it: real content and text table, a preference store in a temp
/// folder, a 1280×720 screen, 60 frames a second, and a scripted input device to play the player's part.
/// Events can be added to the script at any later frame while the session runs.
/// </summary>
internal sealed class CarLabSession : SceneSession
{
    public CarLabSession(bool dev = true, ulong seed = 5, ScriptedInputDevice? script = null)
        : base("carlab", watchErrors: true, dev, seed, script)
    {
        Start(CarLabScene.Name, "the CarLab scene is not registered");
        // A script is played from the first frame, as a headless run plays it; otherwise two frames settle the scene.
        if (script is null) Frames(2);
    }

    public ThirdPersonCharacter Hero => World.FindObjectsOfType<ThirdPersonUserControl>(includeInactive: true).Single().GetComponent<ThirdPersonCharacter>()!;
    public CharLife HeroLife => Hero.GetComponent<CharLife>()!;
}

/*
 * Starts at a random key when enabled, then a coroutine steps through locKeys in order while a
 * separate endless tween fades the text. The two share only changeTime for their timing, so Stop
 * has to end both.
 */
using System.Collections;
using Overcity.Engine.Core;
using Overcity.Engine.Mathematics;
using Overcity.Engine.UI;
using Overcity.Game.Localization;

namespace Overcity.Game.Ui.Menus;

/// <summary>Rotates localised tips on its text, fading each out and in.</summary>
public sealed class RandomText : Behaviour
{
    public float changeTime = 3f;
    public string[] locKeys = [];

    private Text? text;
    private Color startColor;
    private bool rotating;
    private Routine? rotation;

    /// <summary>The key on show.</summary>
    public string CurrentKey { get; private set; } = "";

    protected override void Awake() => text = GetComponent<Text>();

    protected override void OnEnable()
    {
        // An empty list would make the index and the modulo in Rotate throw.
        if (locKeys.Length == 0 || text is null) return;
        StopAllRoutines();
        rotation = StartRoutine(Rotate());
    }

    private IEnumerator Rotate()
    {
        int index = World.Random.Cosmetic.Range(0, locKeys.Length);
        startColor = text!.Color;
        rotating = true;
        // At 3 s the fade waits 1.5 s and takes 1.5 s, so the text is transparent as the key
        // changes.
        Tweens.Colour(text, startColor.WithAlpha(0f), changeTime * 0.5f)
            .SetEase(Ease.InBack).SetLoops(-1, LoopType.PingPong).SetDelay(changeTime * 0.5f);
        while (true)
        {
            CurrentKey = locKeys[index];
            text.Value = XLocalization.Get(CurrentKey);
            index = (index + 1) % locKeys.Length;
            yield return new WaitForSeconds(changeTime);
        }
    }

    /// <summary>Stops the rotation and its fade and restores the text's colour.</summary>
    public void Stop()
    {
        StopRoutine(rotation);
        rotation = null;
        // Until Rotate has run, startColor holds no colour to restore.
        if (text is null || !rotating) return;
        rotating = false;
        // Cancelled first, or the fade would overwrite the restored colour.
        Tweens.Cancel(text);
        text.Color = startColor;
    }
}

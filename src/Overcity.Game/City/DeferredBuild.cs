using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;

namespace Overcity.Game.City;

/// <summary>
/// Makes what a level can do without for a moment (trees, small colliders) in its first frames of play,
/// <see cref="perFrame"/> objects a frame, then removes itself.
/// </summary>
public sealed class DeferredBuild(IEnumerable<GameObject> work, int perFrame) : Behaviour
{
    private IEnumerator<GameObject>? steps = work.GetEnumerator();

    public int perFrame = Math.Max(1, perFrame);
    public bool IsDone => steps is null;

    protected override void Update()
    {
        if (steps is null) return;
        try
        {
            for (int i = 0; i < perFrame; i++)
            {
                if (steps.MoveNext()) continue;
                Finish();
                return;
            }
        }
        catch (Exception e) when (!StrictMode.On)
        {
            Log.Exception(e, "[City] Building the level's details failed; what was made is kept");
            Finish();
        }
    }

    private void Finish()
    {
        steps?.Dispose();
        steps = null;
        Destroy(GameObject);
    }
}

using System.Globalization;
using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.UI;

namespace Overcity.Game.Hero.Weapons;

/// <summary>
/// A list of rows that keeps itself in descending order of the numbers its rows show: every
/// <see cref="timeUpdate"/> seconds while <see cref="sorting"/> is on, each text below is read as a whole
/// number and its row (the text's parent) is moved to the place of its rank.
/// </summary>
public sealed class InventoryView : Behaviour
{
    public sealed class Data
    {
        public int intValue;
        public Transform transform = null!;
    }

    public bool sorting;
    public float timeUpdate = 0.1f;
    public float timeSorting;
    public readonly List<Data> listData = [];

    private readonly List<Text> texts = [];
    private readonly HashSet<Text> reported = [];

    protected override void Update()
    {
        if (!sorting) return;
        timeSorting += Time.DeltaTime;
        if (timeSorting < timeUpdate) return;
        timeSorting = 0f;
        Sort();
    }

    public void Sort()
    {
        texts.Clear();
        GameObject.GetComponentsInChildren(texts);
        int used = 0;
        foreach (var text in texts)
        {
            if (text.Transform.Parent is not { } row) continue;
            if (!int.TryParse(text.Value.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int value))
            {
                // A row that shows no number cannot be ranked: said once, and it keeps its place.
                if (reported.Add(text)) Log.Warning($"[InventoryView] The row \"{row.Name}\" shows \"{text.Value}\", not a whole number; it is not sorted.");
                continue;
            }
            if (used == listData.Count) listData.Add(new Data());
            listData[used].intValue = value;
            listData[used].transform = row;
            used++;
        }
        if (listData.Count > used) listData.RemoveRange(used, listData.Count - used);
        // A stable exchange sort: neighbours swap only when the first is smaller.
        for (int pass = 0; pass < listData.Count; pass++)
            for (int i = 0; i + 1 < listData.Count - pass; i++)
                if (listData[i].intValue < listData[i + 1].intValue) (listData[i], listData[i + 1]) = (listData[i + 1], listData[i]);
        for (int i = 0; i < listData.Count; i++) listData[i].transform.SiblingIndex = i;
        texts.Clear();
    }
}

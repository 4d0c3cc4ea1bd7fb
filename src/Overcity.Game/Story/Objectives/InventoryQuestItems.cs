using System.Globalization;
using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.UI;

namespace Overcity.Game.Story.Objectives;

/// <summary>
/// A small list of quest items on screen (a picture and a count each) for quest content to fill: add,
/// remove, change a count, read a count. Nothing in the city calls it by itself.
/// </summary>
public sealed class InventoryQuestItems : Behaviour
{
    public sealed class ItemData
    {
        public int id;
        public VectorIcon item;
        public int count;
        public GameObject? goItem;
    }

    /// <summary>The view of one item: an image and a text among its children.</summary>
    public Template? goEmpty;
    public List<ItemData> listItems = [];

    public void AddItem(int id, VectorIcon item, int count)
    {
        GameObject? view = null;
        if (goEmpty is not null)
        {
            view = World.Instantiate(goEmpty);
            if (view.GetComponentInChildren<Text>(includeInactive: true) is { } text) text.Value = count.ToString(CultureInfo.InvariantCulture);
            if (view.GetComponentInChildren<Image>(includeInactive: true) is { } image) image.Icon = item;
        }
        listItems.Add(new ItemData { id = id, item = item, count = count, goItem = view });
    }

    public void RemoveItem(int id)
    {
        var entry = Find(id);
        if (entry is null) return;
        if (entry.goItem.IsAlive()) Destroy(entry.goItem!);
        listItems.Remove(entry);
    }

    public void ChangeCount(int id, int newCount)
    {
        if (Find(id) is { } entry) entry.count = newCount;
    }

    public int GetCountFromItem(int id) => Find(id)?.count ?? 0;

    private ItemData? Find(int id)
    {
        foreach (var e in listItems)
            if (e.id == id) return e;
        Log.Error("Not Finding item id: " + id.ToString(CultureInfo.InvariantCulture));
        return null;
    }
}

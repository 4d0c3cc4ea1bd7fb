using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Rendering;
using Overcity.Engine.UI;
using Overcity.Game.Localization;

namespace Overcity.Game.Social.Vk;

/// <summary>One cached photo: the user's id and the picture, or none for a user without a photo.</summary>
public sealed record VKFriedImage(long VKUserId, Picture? Img);

/// <summary>
/// A card showing one user: name label <see cref="t"/>, photo <see cref="i"/>, the <see cref="noPhoto"/>
/// placeholder and the user shown (<see cref="friend"/>). Photos come from the card kind's cache or are
/// downloaded; an answer that comes after the card moved on to another user is dropped.
/// </summary>
public abstract class VkCard : Behaviour
{
    public Text? t;
    public Image? i;
    public Picture? noPhoto;
    public VkUser? friend;
    public Button? inviteButton;

    /// <summary>The label shown until a user is given.</summary>
    protected abstract string PlaceholderKey { get; }

    /// <summary>The cache of this kind of card.</summary>
    protected abstract List<VKFriedImage> Cache { get; }

    /// <summary>Downloads started by this card (tests read it).</summary>
    public int Downloads { get; private set; }

    protected override void Start()
    {
        if (friend is null && t is not null) t.Value = XLocalization.Get(PlaceholderKey);
        noPhoto ??= VkIntegration.Instance.DefaultPhoto;
        if (friend is null && i is not null) i.Sprite = noPhoto;
        // Nobody to invite until the card shows someone.
        inviteButton?.GameObject.SetActive(friend is not null);
    }

    /// <summary>Shows <paramref name="user"/>, or hides the card for none.</summary>
    public void SetUser(VkUser? user)
    {
        friend = user;
        if (user is null)
        {
            GameObject.SetActive(false);
            return;
        }
        GameObject.SetActive(true);
        inviteButton?.GameObject.SetActive(true);
        if (t is not null) t.Value = user.FullName;
        GetImageFromCacheOrDownload(user.id);
    }

    public void GetImageFromCacheOrDownload(long id)
    {
        var user = friend;
        if (user is null || user.id != id) return;
        var cached = Cache.Find(r => r.VKUserId == id && r.Img is not null);
        if (cached is not null)
        {
            Show(cached.Img);
            return;
        }
        if (user.photo_200.Length == 0)
        {
            Show(noPhoto);
            if (!Cache.Exists(r => r.VKUserId == id)) Cache.Add(new VKFriedImage(id, null));
            return;
        }
        Downloads++;
        var card = this;
        VkClients.Current.Download(user.photo_200, (picture, problem) =>
        {
            // The card may have closed, or been given someone else, while the photo travelled.
            if (!card.IsAlive() || card.friend?.id != id) return;
            if (picture is null)
            {
                Log.Info($"[VK] A friend's photo could not be shown: {problem}.");
                Show(noPhoto);
                return;
            }
            Show(picture);
            Cache.RemoveAll(r => r.VKUserId == id);
            Cache.Add(new VKFriedImage(id, picture));
        });
    }

    private void Show(Picture? picture)
    {
        if (i is not null) i.Sprite = picture ?? noPhoto;
    }
}

/// <summary>The player's own card.</summary>
public sealed class UserManager : VkCard
{
    public const string YouKey = "VK_you";
    private static readonly List<VKFriedImage> cache = [];

    static UserManager() => RunReset.Register<UserManager>(() => cache.Clear());

    public static IReadOnlyList<VKFriedImage> PhotoCache => cache;
    protected override string PlaceholderKey => YouKey;
    protected override List<VKFriedImage> Cache => cache;

    /// <summary>Invites the shown user, in the player's language, after asking.</summary>
    public void Invite()
    {
        if (friend is null) return;
        GetComponentInParent<VkIntegrationController>()?.Invite(friend.id);
    }
}

/// <summary>One friend's card.</summary>
public sealed class FriendManager : VkCard
{
    public const string FriendKey = "VK_friend";
    private static readonly List<VKFriedImage> cache = [];

    static FriendManager() => RunReset.Register<FriendManager>(() => cache.Clear());

    public static IReadOnlyList<VKFriedImage> PhotoCache => cache;
    protected override string PlaceholderKey => FriendKey;
    protected override List<VKFriedImage> Cache => cache;

    /// <summary>Invites this card's friend through the window's controller.</summary>
    public void Invite()
    {
        if (friend is null) return;
        GetComponentInParent<VkIntegrationController>()?.Invite(friend.id);
    }
}

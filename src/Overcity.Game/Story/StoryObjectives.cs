using Overcity.Game.Theme;
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Mathematics;
using Overcity.Engine.Physics;
using Overcity.Engine.Rendering;
using Overcity.Engine.UI;
using Overcity.Engine.Vehicles;
using Overcity.Game.City.Cars;
using Overcity.Game.City;
using Overcity.Game.City.People;
using Overcity.Game.Effects;
using Overcity.Game.Hero;
using Overcity.Game.Quests;
using Overcity.Game.Story.Objectives;
using Overcity.Game.Ui;

namespace Overcity.Game.Story;

/// <summary>
/// The quest file's story objectives and what each builds in the city: "buy pistol", "hold" (a zone to
/// stay in), "burn" (a stash to set on fire), "fire rescue" (people to lead out of a fire), "escape man"
/// (a man who runs) and "chase" (a car that hunts the hero). Places are the city's ("hold area",
/// "burning building", "job spot"…), so every seed has them.
/// </summary>
public static class StoryObjectives
{
    public const string ChasePanelName = "Chase Distance Panel";

    public static readonly Template ChasePanel = new(ChasePanelName, BuildChasePanel);

    public static void Register()
    {
        QuestObjectives.Register("buy pistol", BuyPistol);
        QuestObjectives.Register("hold", Hold);
        QuestObjectives.Register("burn", Burn);
        QuestObjectives.Register("fire rescue", FireRescue);
        QuestObjectives.Register("escape man", EscapeMan);
        QuestObjectives.Register("chase", Chase);
        QuestObjectives.Register("casino", Casino);
    }

    private static void BuyPistol(ObjectiveSpec spec, QuestBuildContext context)
    {
        context.Root.AddComponent<BuyWeaponQuest>();
        // The way to the shop: its door is the goal.
        QuestMarker.Create(context.World, "Shop Front", context.Place(spec.Text("place", "shop front")), QuestMarker.QuestGold, parent: context.Root.Transform);
    }

    private static void Casino(ObjectiveSpec spec, QuestBuildContext context)
    {
        context.Root.AddComponent(new CasinoQuest { wonCount = Math.Max(1, spec.Int("won", 200)) });
        QuestMarker.Create(context.World, "Casino Door", context.Place(spec.Text("place", "casino entrance")), QuestMarker.QuestGold, parent: context.Root.Transform);
    }

    private static void Hold(ObjectiveSpec spec, QuestBuildContext context)
    {
        var at = context.Place(spec.Text("place", "hold area"));
        float radius = Math.Clamp(spec.Float("radius", 6f), 2f, 30f);
        var holder = context.Child("Hold", at);
        var zone = new GameObject(context.World, "Hold Zone") { Layer = Racing.RaceCourse.IgnoreRaycastLayer };
        zone.Transform.SetParent(holder.Transform, worldPositionStays: false);
        zone.AddComponent(new BoxCollider { Size = new Vector3(radius * 2f, 4f, radius * 2f), Center = new Vector3(0f, 2f, 0f), IsTrigger = true });
        zone.AddComponent(new HoldThePos { time = Math.Clamp(spec.Float("seconds", 20f), 1f, 600f) });
        QuestMarker.Create(context.World, "Hold Mark", at, QuestMarker.DropOffCyan, radius: radius / 2.6f, parent: holder.Transform);
        // The seconds left float 3 m over the zone.
        var text = new GameObject(context.World, "Countdown");
        text.Transform.SetParent(holder.Transform, worldPositionStays: false);
        text.Transform.LocalPosition = new Vector3(0f, 3.2f, 0f);
        var rt = text.AddComponent<RectTransform>();
        var canvas = text.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.WorldUnitsPerUnit = 0.012f;
        rt.SetAnchors(new Vector2(0.5f, 0.5f));
        rt.SizeDelta = new Vector2(300f, 180f);
        var label = UiBuilder.Label(rt, "", 150f, GameTheme.Gold, HorizontalAlign.Center, "Seconds");
        label.RectTransform.Stretch();
        label.Wrap = false;
    }

    private static void Burn(ObjectiveSpec spec, QuestBuildContext context)
    {
        var at = context.Place(spec.Text("place", "job spot"));
        var stash = context.Child("Stash", StoryPeople.Ground(context.World, at) + new Vector3(0f, 0.7f, 0f));
        stash.AddComponent(new BoxCollider { Size = new Vector3(1.6f, 1.4f, 1.2f) });
        stash.AddComponent(new MeshRenderer(Meshes.Box, StashWood));
        stash.Transform.LocalScale = Vector3.One;
        var lid = new GameObject(context.World, "Stash Top");
        lid.Transform.SetParent(stash.Transform, worldPositionStays: false);
        lid.Transform.LocalPosition = new Vector3(0.1f, 0.95f, 0f);
        lid.Transform.LocalScale = new Vector3(1.1f, 0.5f, 0.9f);
        lid.AddComponent(new MeshRenderer(Meshes.Box, StashWood));
        stash.Transform.LocalScale = new Vector3(1.6f, 1.4f, 1.2f);
        stash.AddComponent(new FlameObject { health = spec.Float("health", 10f), maxFireResistance = spec.Float("resistance", 10f) });
        QuestMarker.Create(context.World, "Stash Mark", at, QuestMarker.QuestGold, parent: context.Root.Transform);
        // He is given the bottles for the job when he has none.
        if (CharParameters.inst is { } hero && hero.inventarMolotov < 1) hero.inventarMolotov = Math.Clamp(spec.Int("bottles", 3), 1, 10);
    }

    private static readonly Material StashWood = Material.Lit("Stash Wood", Color.Hex("#8A5A32"));

    private static void FireRescue(ObjectiveSpec spec, QuestBuildContext context)
    {
        var at = context.Place(spec.Text("place", "burning building"));
        var place = CityLevel.Current?.Layout.Places.Nearest(City.PlaceKind.BurningBuilding, at);
        float yaw = place?.Yaw ?? 0f;
        var forward = Vector3.Transform(Vector3.UnitZ, Rotation.Euler(0f, yaw, 0f));
        var side = Vector3.Cross(Vector3.UnitY, forward);
        var rescue = context.Child("Fire Rescue", at);

        // The fire: flames either side of the door (they only look; nobody burns from the set dressing).
        var site = new GameObject(context.World, "Fire Site") { Layer = Racing.RaceCourse.IgnoreRaycastLayer };
        site.Transform.SetParent(rescue.Transform, worldPositionStays: false);
        site.Transform.Position = at;
        site.AddComponent(new BoxCollider { Size = new Vector3(10f, 4f, 10f), Center = new Vector3(0f, 2f, 0f), IsTrigger = true });
        var siteMark = site.AddComponent<IndicateObjOnMap>();
        // Flames along the front (top-level, so they burn as ground fires, not as a burning body) go with the quest.
        foreach (float s in new[] { -6f, -3.2f, 3.2f, 6f })
        {
            var flames = new GameObject(context.World, "Building Fire");
            flames.Transform.Position = StoryPeople.Ground(context.World, at + side * s - forward * 1.2f);
            flames.AddComponent(new FireLook { radius = 1.6f, flamesPerSecond = 60f, smokePerSecond = 7f });
            flames.AddComponent<IsQuestCompleteThenDestroyGO>();
        }

        // The people to lead out, standing by the door.
        int people = Math.Clamp(spec.Int("people", 3), 1, 6);
        for (int i = 0; i < people; i++)
        {
            var marker = new GameObject(context.World, "Person Marker");
            marker.Transform.SetParent(rescue.Transform, worldPositionStays: false);
            marker.Transform.SetPositionAndRotation(at + side * ((i - (people - 1) * 0.5f) * 1.6f) + forward * 1.5f, Rotation.Euler(0f, yaw, 0f));
            marker.AddComponent(new CapsuleCollider { Radius = 0.3f, Height = 1.8f, IsTrigger = true });
        }

        // The safe point across the street.
        var safeAt = at + forward * Math.Clamp(spec.Float("safeDistance", 28f), 10f, 80f);
        var safe = new GameObject(context.World, "Safe Point") { Layer = Racing.RaceCourse.IgnoreRaycastLayer };
        safe.Transform.SetParent(rescue.Transform, worldPositionStays: false);
        safe.Transform.Position = safeAt;
        safe.AddComponent(new BoxCollider { Size = new Vector3(8f, 4f, 8f), Center = new Vector3(0f, 2f, 0f), IsTrigger = true });
        var safeMarker = QuestMarker.Create(context.World, "Safe Mark", safeAt, QuestMarker.PickUpGreen, radius: 1.2f, onMinimap: false, parent: safe.Transform);
        var endMark = safeMarker.AddComponent<IndicateObjOnMap>();
        endMark.Enabled = false;
        var helper = safe.AddComponent(new FireQuestHelper { markBasePoint = siteMark, markEndPoint = endMark });
        site.AddComponent(new FireStartPoint { fireQuestHelper = helper });
    }

    private static void EscapeMan(ObjectiveSpec spec, QuestBuildContext context)
    {
        var at = context.Place(spec.Text("place", "job spot"));
        var man = StoryPeople.PasserBy(context.World, at, Quaternion.Identity);
        man.Name = "Runaway";
        man.AddComponent(new EscapeManQuest { startEscapingDistance = spec.Float("startDistance", 18f) });
        man.AddComponent<IsQuestCompleteThenDestroyGO>();
        man.AddComponent<IndicateObjOnMap>();
        JoinArrow.TargetArrowNPC(man, JoinArrow.ColorArrow.RED);
    }

    private static void Chase(ObjectiveSpec spec, QuestBuildContext context)
    {
        var hero = CharParameters.inst?.Transform.Position ?? Vector3.Zero;
        // The hunter starts on the road some way off, so it comes round a corner rather than out of a wall.
        var from = RoadPointNear(hero, spec.Float("startDistance", 45f));
        var car = context.World.Instantiate(CarTemplates.Police, from.Position, Rotation.LookRotation(hero - from.Position with { Y = hero.Y }), context.Root.Transform);
        car.Name = "Pursuer";
        car.AddComponent<IndicateObjOnMap>();
        car.AddComponent<RaceCar>();
        var controller = car.GetComponent<CarController>();
        if (controller is not null)
        {
            controller.canControl = true;
            controller.drivenByAI = true;
        }
        var driver = car.GetComponent<CarAIDriver>() ?? car.AddComponent<CarAIDriver>();
        CarTemplates.SetObstacleMask(driver);
        driver.limitSpeed = true;
        driver.maxSpeed = Math.Clamp(spec.Float("speed", 85f), 20f, 200f);
        driver.autoWaypoints = false;
        var camera = Camera.Main?.Transform.Position ?? hero;
        car.AddComponent(new BreakAwayFromPersecution
        {
            dialogWindow = ChasePanel,
            distanceToEscape = Math.Clamp(spec.Float("escape", 150f), 30f, 1000f),
            offset = camera - from.Position,
        });
    }

    private static (Vector3 Position, Vector3 Direction) RoadPointNear(Vector3 hero, float distance)
    {
        var city = CityLevel.Current?.Layout;
        if (city is null || city.RoadPoints.Count == 0) return (hero + new Vector3(0f, 0f, distance), Vector3.UnitZ);
        var best = city.RoadPoints[0];
        float bestGap = float.MaxValue;
        foreach (var p in city.RoadPoints)
        {
            float gap = MathF.Abs(Vector3.Distance(p.Position, hero) - distance);
            if (gap < bestGap) { bestGap = gap; best = p; }
        }
        return (best.Position, best.Direction);
    }

    /// <summary>The chase's panel: how far ahead the hero is, as a bar under the HUD's hints.</summary>
    private static void BuildChasePanel(GameObject root)
    {
        UiBuilder.Canvas(root, 30);
        var rt = root.GetComponent<RectTransform>()!;
        var panel = UiBuilder.Panel(rt, "Chase", UiTheme.Panel);
        // Under the job banner at the top, where nothing else of the HUD sits.
        panel.Place(new Vector2(0.5f, 1f), new Vector2(0f, -UiTheme.SafeMargin - 178f), new Vector2(420f, 70f));
        var label = UiBuilder.Label(panel, "", UiTheme.FontSmall, UiTheme.TextSecondary, HorizontalAlign.Center, "Chase Label");
        label.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -8f), new Vector2(400f, 22f));
        Localization.XLocalize.Attach(label, "story_chase_distance");
        var slider = UiBuilder.Slider(panel, 0f, 1f, 0f, null, "Distance");
        slider.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0f, 12f), new Vector2(380f, 22f));
        // A bar that fills, not a control to drag: no handle.
        slider.Handle?.GameObject.SetActive(false);
        foreach (var g in root.GetComponentsInChildren<Graphic>(includeInactive: true)) g.RaycastTarget = false;
    }
}

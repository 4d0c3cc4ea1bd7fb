/*
 * Produces an input script by playing the race once with a simple automatic driver. Run preloads a
 * scripted device with the hand-written start, and after that start the Driver adds its own stick
 * and key events to the same device, so one event list holds the whole session. Each frame the
 * driver reads the state left by the last tick, follows a route built from the city's road points
 * and the race's way points, and records only changes of input. Once the race is decided or the
 * frames run out, the events are written with the seed and scene needed for playback.
 */
using System.Globalization;
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Input;
using Overcity.Engine.Storage;
using Overcity.Engine.Vehicles;
using Overcity.Game.Boot;
using Overcity.Game.City;
using Overcity.Game.City.Layout;
using Overcity.Game.City.Traffic;
using Overcity.Game.Quests;
using Overcity.Game.Story.Racing;

namespace Overcity.Bench.Story;

/// <summary>
/// Writes tests/scripts/level1-race.txt: plays the hand-written start (the walk to the car, getting in,
/// taking the race) and then drives as a player would, with the stick and the pedals only, along the
/// road to the race's start line and round the course, and records every input it gave as the script.
/// The script then plays back without this driver. Run it again whenever Level1's simulation changes:
///   dotnet run -c Release --project bench/Overcity.Bench -- racescript [tests/scripts/level1-race.txt]
/// </summary>
public static class RaceScriptMaker
{
    /// <summary>
    /// Stored under CurQuestKey before the world starts, so that the street race comes next. The
    /// description written into the script repeats the number as text, so both must change
    /// together.
    /// </summary>
    public const int StreetRaceIndex = 12;
    /// <summary>
    /// Four minutes at 60 frames a second. It limits the recording and is also written to the
    /// header as the script's length, even when the race is decided earlier.
    /// </summary>
    public const int MaxFrames = 14400;

    public static void Run(string[] args)
    {
        string output = args.Length > 0 ? args[0] : "tests/scripts/level1-race.txt";
        var start = InputScript.Load("tests/scripts/level1-race-start.txt");
        if (!start.IsValid) throw new InvalidOperationException(start.Describe("level1-race-start.txt"));
        string folder = Path.Combine(Path.GetTempPath(), "overcity-racescript-" + Guid.NewGuid().ToString("N"));
        PrefStore.Open(folder);
        PrefStore.SetInt(UrbQuestSystem.CurQuestKey, StreetRaceIndex);
        var device = new ScriptedInputDevice(start.Events);
        // The driver waits until 30 frames after this one, so its input does not mix with the
        // hand-written events.
        long startEnds = start.Events.Max(e => e.Frame);
        string result = "not decided";
        try
        {
            using var world = new World(CityGenerator.DefaultSeed);
            HeadlessDevices.Install(world, false, folder, device);
            GameBootstrap.Start(world, "Level1");
            var driver = new Driver(device);
            for (int frame = 1; frame <= MaxFrames; frame++)
            {
                if (frame > startEnds + 30) driver.Drive(frame);
                world.Tick(1.0 / 60.0);
                // A race object that vanishes after it was seen counts as decided too. SawRace
                // keeps the time before the race exists from looking the same.
                if (RaceGame.instance is { Ended: true } || (driver.SawRace && RaceGame.instance is null))
                {
                    result = $"decided at frame {frame}";
                    // The throttle may still be held, and the release ends it in the recorded
                    // script.
                    device.Release(frame + 1, Key.W);
                    break;
                }
                if (frame % 300 == 0) Console.WriteLine($"{frame / 60f,6:0.0} s: {driver.Status}");
            }
        }
        finally
        {
            PrefStore.Close();
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
        var header = new Dictionary<string, string>
        {
            ["scene"] = "Level1",
            ["seed"] = CityGenerator.DefaultSeed.ToString(CultureInfo.InvariantCulture),
            ["frames"] = MaxFrames.ToString(CultureInfo.InvariantCulture),
        };
        InputScriptWriter.WriteFile(output, device.Events, header);
        // The writer puts out the header and the events; the description is then placed above them
        // by rewriting the file.
        var lines = File.ReadAllLines(output).ToList();
        lines.InsertRange(0,
        [
            "# In the city (Level1, default seed), with the street race next in the story (\"CurQuest\" 12): the hero walks",
            "# to the hatchback across the street south of the plaza, gets in, takes the race when it is offered (J, then",
            "# Accept), drives along the road to the start line on the waterfront ring, and races on until the race is decided.",
            "# The start is tests/scripts/level1-race-start.txt; the drive was recorded from a driver that steers with the",
            "# stick and the pedals only (bench -- racescript writes it again when Level1's simulation changes).",
        ]);
        File.WriteAllLines(output, lines);
        Console.WriteLine($"racescript: {device.Events.Count} events written to {output}; the race {result}");
    }

    /// <summary>Steers for a point a little way along the route, at a pace for the bend ahead.</summary>
    private sealed class Driver(ScriptedInputDevice device)
    {
        /// <summary>
        /// Built once, on the first frame with both a car and a race. While no route is found it
        /// stays null and is tried again on the next frame.
        /// </summary>
        private List<Vector3>? route;
        /// <summary>
        /// Index of the next route point to reach. It only moves forward, so a road that passes
        /// close to itself cannot pull the car back.
        /// </summary>
        private int along;
        /// <summary>
        /// NaN means that nothing has been sent yet, so the first steering value is recorded even
        /// when it is zero.
        /// </summary>
        private float steerSent = float.NaN;
        /// <summary>
        /// Whether each pedal key is held at the moment; events are sent only when this changes.
        /// </summary>
        private bool throttle, brake;
        public bool SawRace;
        public string Status = "walking";

        public void Drive(long frame)
        {
            var button = CarEnterBtn.inst;
            var race = RaceGame.instance;
            if (race is not null) SawRace = true;
            if (button is not { inCar: true } || button.target is null || race is null) return;
            var car = button.target.Root;
            var controller = car.GameObject.GetComponent<CarController>();
            var position = car.Position;
            route ??= Route(position, race);
            if (route is null) { Status = "no route"; return; }
            while (along < route.Count - 1 && FlatDistance(route[along], position) < 7f) along++;
            float speed = controller?.SpeedKmh ?? 0f;
            // The faster the car, the further ahead it aims, which keeps the steering calm: 6 m
            // when standing, 12 m at 50 km/h.
            float look = 6f + speed * 0.12f;
            int target = along;
            while (target < route.Count - 1 && FlatDistance(route[target], position) < look) target++;
            var to = route[target] - position;
            // The signed angle from the car's nose to the target in radians, positive to the
            // right. Half a radian or more gives full lock, so 0.23 becomes 0.46 and is rounded to
            // 0.5. Rounding to tenths keeps tiny corrections out of the script.
            float angle = MathF.Atan2(Vector3.Dot(to, car.Right), Vector3.Dot(to, car.Forward));
            float steer = Math.Clamp(angle / 0.5f, -1f, 1f);
            steer = MathF.Round(steer * 10f) / 10f;
            // The bend ahead: the turn between the next stretches of the route.
            float bend = Bend(route, along, 25f);
            // Up to 60 km/h once racing, 32 on the way to the start line. The bend can only lower
            // this: at 0.5 radians a racing car goes for 32, at 1.0 for 22.
            float wanted = race.goCheckPoints is not null && race.GameObject.GetComponentInChildren<StartRacing>(includeInactive: true) is null ? 60f : 32f;
            wanted = MathF.Min(wanted, bend > 0.8f ? 22f : bend > 0.4f ? 32f : wanted);
            var startLine = race.GameObject.GetComponentInChildren<StartRacing>(includeInactive: true);
            bool held = startLine is { Enabled: true };
            // The gap between the two limits stops the pedals from flickering. For a wanted 32
            // km/h the car speeds up below 30, brakes above 40 and coasts in between. Neither is
            // pressed while the start line holds the car.
            bool gas = !held && speed < wanted - 2f;
            bool stop = !held && speed > wanted + 8f;
            // Drive runs before the tick of this frame, and its input is dated one frame later.
            long at = frame + 1;
            if (MathF.Abs(steer - steerSent) >= 0.1f || float.IsNaN(steerSent))
            {
                device.SetAxis(at, GamepadAxis.LeftX, steer);
                steerSent = steer;
            }
            if (gas != throttle) { if (gas) device.Press(at, Key.W); else device.Release(at, Key.W); throttle = gas; }
            if (stop != brake) { if (stop) device.Press(at, Key.S); else device.Release(at, Key.S); brake = stop; }
            Status = $"car at {position.X:0} {position.Z:0}, {speed:0} km/h, point {along}/{route.Count}, {(held ? "held at the line" : startLine is null ? "racing" : "to the line")}";
        }

        private static float FlatDistance(Vector3 a, Vector3 b) => Vector2.Distance(new(a.X, a.Z), new(b.X, b.Z));

        /// <summary>
        /// The angle in radians between the stretch at from and the one reached about ahead metres
        /// further on, or at the route's end. Only these two directions are compared. A
        /// right-angled corner gives about 1.57; with fewer than two points beyond from, the result
        /// is 0.
        /// </summary>
        private static float Bend(List<Vector3> route, int from, float ahead)
        {
            if (from + 2 >= route.Count) return 0f;
            var a = Vector3.Normalize((route[from + 1] - route[from]) with { Y = 0f });
            int k = from + 1;
            float run = 0f;
            while (k < route.Count - 1 && run < ahead) { run += FlatDistance(route[k], route[k + 1]); k++; }
            var b = Vector3.Normalize((route[k] - route[k - 1]) with { Y = 0f });
            // Rounding can push the dot product just past 1, where Acos would give NaN.
            return MathF.Acos(Math.Clamp(Vector3.Dot(a, b), -1f, 1f));
        }

        /// <summary>The road from the lane point nearest the car to the start line (breadth first over the lanes), then the course.</summary>
        private static List<Vector3>? Route(Vector3 from, RaceGame race)
        {
            var city = CityLevel.Current?.Layout;
            var line = race.GameObject.GetComponentInChildren<StartRacing>(includeInactive: true)?.Transform.Position;
            if (city is null || line is null) return null;
            var points = city.RoadPoints;
            int Nearest(Vector3 at) => points.Select((p, i) => (d: Vector3.DistanceSquared(p.Position, at), i)).Min().i;
            int a = Nearest(from), b = Nearest(line.Value);
            // Serves both as the visited set and as the way back; -1 marks the start.
            var previous = new Dictionary<int, int> { [a] = -1 };
            var queue = new Queue<int>([a]);
            // The search follows the Next links, so the path keeps to the lanes' direction. It has
            // the fewest links, which need not be the fewest metres.
            while (queue.Count > 0 && !previous.ContainsKey(b))
            {
                int p = queue.Dequeue();
                foreach (int n in points[p].Next)
                    if (previous.TryAdd(n, p)) queue.Enqueue(n);
            }
            if (!previous.ContainsKey(b)) return null;
            var path = new List<Vector3>();
            // Walks back from the line to the start, hence the Reverse. When both are the same
            // road point, the path is that single point.
            for (int p = b; p != -1; p = previous[p]) path.Add(points[p].Position);
            path.Reverse();
            // The course is joined at its first way point within 8 m of the start line, in the
            // order the components are returned. If none is that near, nothing is added and the
            // route ends at the line.
            path.AddRange(race.GameObject.GetComponentsInChildren<RaceWayPoint>(includeInactive: true).Select(w => w.Transform.Position)
                .SkipWhile(w => Vector3.Distance(w, line.Value) > 8f));
            return path;
        }
    }
}

using System.Diagnostics;
using System.Globalization;

namespace Overcity.Bench.Physics;

/// <summary>
/// Our physics layer against the bare simulation library on the same city: static buildings, cars,
/// walking characters and rays every step. Prints time per step for each, their ratio, and bytes
/// allocated per step once both have warmed up. Options: --steps N (measured steps), --runs N, --statics N
/// (static boxes; the generated city level has about 3,200), --solver regular|deterministic (the game steps
/// deterministically; both sides use the same mode).
/// </summary>
public static class PhysicsBench
{
    public static int Run(string[] args)
    {
        int steps = Option(args, "--steps", 2000);
        int runs = Option(args, "--runs", 3);
        deterministic = !(Array.IndexOf(args, "--solver") is int at && at >= 0 && at + 1 < args.Length && args[at + 1] == "regular");
        var city = CityLayout.Create(seed: 7, statics: Option(args, "--statics", 1000));
        Console.WriteLine($"Solver: {(deterministic ? "deterministic (contacts and joints in a fixed order)" : "regular")}.");
        Console.WriteLine($"City: {city.Buildings.Length} static boxes, {city.Cars.Length} cars, {city.Walkers.Length} capsules, " +
                          $"{CityLayout.RaysPerStep} rays per step; {steps} steps per run, best of {runs}.");

        var (raw, ours) = MeasurePair(city, steps, runs, rays: true);
        var (rawStep, oursStep) = MeasurePair(city, steps, runs, rays: false);

        Console.WriteLine(Row("bare library", raw));
        Console.WriteLine(Row("our layer", ours));
        Console.WriteLine(Row("bare, no rays", rawStep));
        Console.WriteLine(Row("ours, no rays", oursStep));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"rays alone: bare {raw.MicrosecondsPerStep - rawStep.MicrosecondsPerStep:F1} µs, ours {ours.MicrosecondsPerStep - oursStep.MicrosecondsPerStep:F1} µs per {CityLayout.RaysPerStep}"));
        double ratio = ours.MicrosecondsPerStep / raw.MicrosecondsPerStep;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ratio (ours / bare): {ratio:F3}  (goal: at most 1.15)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"bytes allocated per step (ours): {ours.BytesPerStep:F1}, of which inside the library's step {ours.LibraryBytesPerStep:F1}, " +
            $"our layer {ours.BytesPerStep - ours.LibraryBytesPerStep:F1}; bare library alone: {raw.BytesPerStep:F1}  (goal: 0 from our layer)"));
        var (busy, busyLibrary) = SteadyStateAllocations.BytesPerStep(city, steps);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"bytes per step with contact and trigger handlers, interpolation, overlaps and all-hit rays: {busy:F1} (our layer {busy - busyLibrary:F1})"));
        Console.WriteLine($"checksums of the final poses: bare {raw.Checksum:F3}, ours {ours.Checksum:F3} (equal when both simulate the same scene)");
        return 0;
    }

    private static bool deterministic = true;
    private static Jitter2.SolveMode Mode => deterministic ? Jitter2.SolveMode.Deterministic : Jitter2.SolveMode.Regular;

    /// <summary>
    /// What the deterministic solver costs: the city stepped by our layer and by the bare library in both
    /// modes, runs of the four alternated so a busy machine slows all alike.
    /// </summary>
    public static int CompareSolvers(string[] args)
    {
        int steps = Option(args, "--steps", 2000);
        int runs = Option(args, "--runs", 5);
        var city = CityLayout.Create(seed: 7, statics: Option(args, "--statics", 1000));
        var best = new Result[4];
        Array.Fill(best, new Result(double.MaxValue, 0, 0, 0));
        for (int run = 0; run < runs; run++)
        {
            best[0] = Best(best[0], Measure(() => new RawCity(city, Jitter2.SolveMode.Regular), steps, 1, true));
            best[1] = Best(best[1], Measure(() => new LayerCity(city, false), steps, 1, true));
            best[2] = Best(best[2], Measure(() => new RawCity(city, Jitter2.SolveMode.Deterministic), steps, 1, true));
            best[3] = Best(best[3], Measure(() => new LayerCity(city, true), steps, 1, true));
        }
        Console.WriteLine($"City: {city.Buildings.Length} static boxes, {city.Cars.Length} cars, {city.Walkers.Length} capsules, {CityLayout.RaysPerStep} rays per step; {steps} steps, best of {runs}.");
        Console.WriteLine(Row("bare, regular", best[0]));
        Console.WriteLine(Row("ours, regular", best[1]));
        Console.WriteLine(Row("bare, determ.", best[2]));
        Console.WriteLine(Row("ours, determ.", best[3]));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"deterministic / regular: bare {best[2].MicrosecondsPerStep / best[0].MicrosecondsPerStep:F3}, ours {best[3].MicrosecondsPerStep / best[1].MicrosecondsPerStep:F3}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"ours / bare: regular {best[1].MicrosecondsPerStep / best[0].MicrosecondsPerStep:F3}, deterministic {best[3].MicrosecondsPerStep / best[2].MicrosecondsPerStep:F3}  (goal: at most 1.10)"));
        return 0;
    }

    private static string Row(string name, Result r) =>
        string.Create(CultureInfo.InvariantCulture, $"{name,-14} {r.MicrosecondsPerStep,9:F1} µs/step   {r.BytesPerStep,8:F1} B/step   ray hits/step {r.HitsPerStep:F1}");

    /// <param name="LibraryBytesPerStep">Of the bytes, those allocated inside the library's own step (NaN: not known).</param>
    private readonly record struct Result(double MicrosecondsPerStep, double BytesPerStep, double HitsPerStep, double Checksum, double LibraryBytesPerStep = double.NaN);

    /// <summary>Alternates the two sides run by run, so a busy machine slows both alike; keeps each side's best run.</summary>
    private static (Result Raw, Result Ours) MeasurePair(CityLayout city, int steps, int runs, bool rays)
    {
        var raw = new Result(double.MaxValue, 0, 0, 0);
        var ours = raw;
        for (int run = 0; run < runs; run++)
        {
            raw = Best(raw, Measure(() => new RawCity(city, Mode), steps, 1, rays));
            ours = Best(ours, Measure(() => new LayerCity(city, deterministic), steps, 1, rays));
        }
        return (raw, ours);
    }

    private static Result Best(Result a, Result b) => b.MicrosecondsPerStep < a.MicrosecondsPerStep ? b : a;

    private static Result Measure(Func<ICitySim> build, int steps, int runs, bool rays)
    {
        var best = new Result(double.MaxValue, 0, 0, 0);
        for (int run = 0; run < runs; run++)
        {
            using var sim = build();
            for (int i = 0; i < 300; i++) sim.Step(i, rays); // warm up: caches grow, cars settle
            GC.Collect();
            GC.WaitForPendingFinalizers();
            long hits = 0;
            var watch = new Stopwatch(); // made before counting, so the bytes are the steps' alone
            long libraryBefore = sim.LibraryBytes;
            long before = GC.GetAllocatedBytesForCurrentThread();
            watch.Start();
            for (int i = 0; i < steps; i++) hits += sim.Step(300 + i, rays);
            watch.Stop();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            long library = sim.LibraryBytes - libraryBefore;
            double us = watch.Elapsed.TotalMilliseconds * 1000.0 / steps;
            if (us < best.MicrosecondsPerStep)
                best = new Result(us, (double)bytes / steps, (double)hits / steps, sim.Checksum(), libraryBefore < 0 ? double.NaN : (double)library / steps);
        }
        return best;
    }

    private static int Option(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out int v) && v > 0 ? v : fallback;
    }
}

internal interface ICitySim : IDisposable
{
    /// <summary>One physics step plus the step's rays; returns how many rays hit.</summary>
    int Step(int index, bool rays);
    /// <summary>Bytes allocated inside the library's steps so far, where the side can tell; -1 where it cannot.</summary>
    long LibraryBytes { get; }
    double Checksum();
}

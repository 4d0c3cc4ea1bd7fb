namespace Overcity.Engine.Diagnostics;

/// <summary>
/// Watches the log while a test world lives: an error line nobody expected fails it when it is disposed.
/// A watch switches <see cref="StrictMode"/> on. Code that is meant to log an error says so with
/// <see cref="ExpectErrors"/>, which also lets the guards log instead of rethrowing while it is open.
/// Watches nest (a test's own, a fixture's inside it): the innermost one judges each line.
/// </summary>
public sealed class ErrorWatch : ILogSink, IDisposable
{
    private static readonly object Gate = new();
    private static readonly List<ErrorWatch> Live = [];
    private static readonly List<Expectation> Open = [];

    private readonly List<string> unexpected = [];
    private readonly List<Expectation> owned = [];
    private bool disposed;

    public ErrorWatch()
    {
        StrictMode.On = true;
        lock (Gate) Live.Add(this);
        Log.AddSink(this);
    }

    /// <summary>Error lines this watch judged that no expectation covered.</summary>
    public IReadOnlyList<string> Unexpected { get { lock (Gate) return unexpected.ToArray(); } }

    /// <summary>
    /// Until the returned scope is disposed, error lines containing <paramref name="fragment"/> (any error
    /// line when null) are expected, and the guards log rather than rethrow. At least one such line must
    /// come, or the innermost watch of the moment fails: an expectation that never happens hides nothing.
    /// </summary>
    public static IDisposable ExpectErrors(string? fragment = null)
    {
        var expectation = new Expectation(fragment);
        lock (Gate)
        {
            Open.Add(expectation);
            if (Live.Count > 0) Live[^1].owned.Add(expectation);
        }
        return expectation;
    }

    public void Write(in LogLine line)
    {
        if (line.Level != LogLevel.Error) return;
        lock (Gate)
        {
            if (Live.Count == 0 || !ReferenceEquals(Live[^1], this)) return;
            foreach (var e in Open)
            {
                if (!e.Covers(line.Message)) continue;
                e.Seen++;
                return;
            }
            unexpected.Add(line.Message);
        }
    }

    /// <summary>Stops watching; throws when an unexpected error line came or an expected one did not.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Log.RemoveSink(this);
        string[] problems;
        lock (Gate)
        {
            Live.Remove(this);
            problems =
            [
                .. unexpected.Select(m => "unexpected error line: " + m),
                .. owned.Where(e => e.Seen == 0).Select(e => "expected an error line"
                    + (e.Fragment is null ? "" : $" containing \"{e.Fragment}\"") + ", none was logged"),
            ];
        }
        if (problems.Length > 0) throw new UnexpectedErrorsException(problems);
    }

    private sealed class Expectation : IDisposable
    {
        private readonly bool wasStrict;
        private bool closed;

        public Expectation(string? fragment)
        {
            Fragment = fragment;
            wasStrict = StrictMode.On;
            StrictMode.On = false;
        }

        public string? Fragment { get; }
        public int Seen { get; set; }

        public bool Covers(string message) => Fragment is null || message.Contains(Fragment, StringComparison.Ordinal);

        public void Dispose()
        {
            if (closed) return;
            closed = true;
            lock (Gate) Open.Remove(this);
            StrictMode.On = wasStrict;
        }
    }
}

/// <summary>What a watch found wrong with the log, one problem a line.</summary>
public sealed class UnexpectedErrorsException(IReadOnlyList<string> problems)
    : Exception(string.Join("\n", problems))
{
    public IReadOnlyList<string> Problems { get; } = problems;
}

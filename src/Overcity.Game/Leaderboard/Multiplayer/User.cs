using System.Text.Json;

namespace Overcity.Game.Leaderboard.Multiplayer;

/// <summary>One rival of the leaderboard: nickname, score (experience points) and the level shown (from 1).</summary>
public sealed class User
{
    public string name = "";
    public int score = -1;
    public int level = -1;
    public readonly string keyName = "name";
    public readonly string keyScore = "score";
    public readonly string keyLevel = "level";

    public User(string name, int score, int level)
    {
        this.name = name;
        this.score = score;
        this.level = level;
        UserValidation();
    }

    /// <summary>
    /// From one stored entry: each member present replaces its default. A number must be a whole number
    /// inside the 32-bit range: a larger one is refused, never wrapped into another value.
    /// </summary>
    public User(JsonElement data)
    {
        if (data.ValueKind != JsonValueKind.Object) throw new FormatException("invalid entry");
        if (data.TryGetProperty(keyName, out var n))
            name = n.ValueKind == JsonValueKind.String ? n.GetString() ?? "" : throw new FormatException("invalid name");
        if (data.TryGetProperty(keyScore, out var s)) score = Whole(s, "invalid scope");
        if (data.TryGetProperty(keyLevel, out var l)) level = Whole(l, "invalid level");
        UserValidation();
    }

    private static int Whole(JsonElement e, string message)
    {
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt64(out long wide)) throw new FormatException(message);
        if (wide < int.MinValue || wide > int.MaxValue) throw new FormatException(message + " (outside the 32-bit range)");
        return (int)wide;
    }

    /// <summary>Fails on an empty name, then a negative score, then a negative level (in that order).</summary>
    public void UserValidation()
    {
        if (string.IsNullOrEmpty(name)) throw new FormatException("invalid name");
        if (score < 0) throw new FormatException("invalid scope");
        if (level < 0) throw new FormatException("invalid level");
    }

    /// <summary>The stored form's members, in order.</summary>
    public Dictionary<string, object> ToDictionary() => new() { [keyName] = name, [keyScore] = score, [keyLevel] = level };

    internal void Write(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        w.WriteString(keyName, name);
        w.WriteNumber(keyScore, score);
        w.WriteNumber(keyLevel, level);
        w.WriteEndObject();
    }

    public override string ToString() => $"{name} {score} (level {level})";
}

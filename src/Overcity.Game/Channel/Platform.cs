namespace Overcity.Game.Channel;

/// <summary>The platform the channel reports.</summary>
public enum Platform { Android, Ios, WebGL, Rpk, Ohter, Pc, Null }

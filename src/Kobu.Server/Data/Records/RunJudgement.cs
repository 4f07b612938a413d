namespace Kobu.Server.Data.Records;

/// <summary>
/// What the server's judge made of a close's replay: the run's score and end, the chart it was
/// played on (and whether that is the shipped one), how long it ran, and the replay's fingerprint.
/// </summary>
internal sealed record RunJudgement(int Score, bool Won, int Lives, string Chart, int Song, bool Shipped, double Seconds, string ReplayHash);

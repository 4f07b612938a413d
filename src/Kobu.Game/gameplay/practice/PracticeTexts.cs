/*
 * Turns practice values into display text through keyed lookups in `Texts`, holding no state, so
 * each read looks its entry up again. Times are formatted by `PracticePlan.Clock`, while
 * `PracticePlan` hands its own percentages and card label back to the methods here.
 */
namespace Kobu.Game.Gameplay.Practice;

using Kobu.Game.Content;

/// <summary>Every word practice shows the player, looked up in the language in use.</summary>
public static class PracticeTexts
{
    public static string RowButton => Texts.Get("practice.row");

    public static string PauseButton => Texts.Get("practice.pause");

    public static string Heading => Texts.Get("practice.heading");

    public static string SpeedCaption => Texts.Get("practice.speed");

    public static string Start => Texts.Get("practice.start");

    public static string Cancel => Texts.Get("practice.cancel");

    public static string NoLoss => Texts.Get("practice.noLoss");

    public static string Help => Texts.Get("practice.help") + "\n" + Texts.Get("practice.keys");

    public static string CardNote => Texts.Get("practice.cardNote");

    public static string LoopToggle(bool on) => Texts.Get(on ? "practice.loopOn" : "practice.loop");

    /// <summary>
    /// The clock floors to whole seconds, so 65.9 reads 1:05 and picks a few tenths apart can look
    /// the same.
    /// </summary>
    public static string From(double seconds) => Texts.Format("practice.from", ("time", PracticePlan.Clock(seconds)));

    public static string LoopTo(double seconds) => Texts.Format("practice.loopTo", ("time", PracticePlan.Clock(seconds)));

    public static string FromLossAt(double seconds) => Texts.Format("practice.fromLoss", ("time", PracticePlan.Clock(seconds)));

    /// <summary>
    /// Rounds before the cast because the cast alone truncates: 1.15 * 100 is 114.99999999999999 in
    /// doubles and would show 114.
    /// </summary>
    public static string Percent(double speed) => Texts.Format("practice.percent", ("pct", (int)Math.Round(speed * 100)));

    public static string Banner(double speed) => Texts.Format("practice.banner", ("speed", Percent(speed)));

    /// <summary>
    /// `done` is a fraction from 0 to 1, not a percentage: 0.4 shows as 40.
    /// </summary>
    public static string Stretching(double speed, double done) =>
        Texts.Format("practice.stretching", ("speed", Percent(speed)), ("done", Percent(done)));

    /// <summary>"Practice · from 1:05 · 75 %", with the loop's end when it loops.</summary>
    public static string Label(double from, double speed, double? loopTo) => loopTo is { } end
        ? Texts.Format("practice.labelLoop", ("time", PracticePlan.Clock(from)), ("speed", Percent(speed)), ("end", PracticePlan.Clock(end)))
        : Texts.Format("practice.label", ("time", PracticePlan.Clock(from)), ("speed", Percent(speed)));
}

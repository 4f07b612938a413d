namespace Kobu.Engine.Ui;

/// <summary>What a label does with text that does not fit its rectangle; in every mode nothing is drawn outside it.</summary>
public enum UiTextOverflow
{
    /// <summary>Breaks lines at the width; lines below the rectangle's foot are left out, the last shown one ending in "…".</summary>
    Wrap,

    /// <summary>One line per line break, each cut at the width with "…" (a row's title or a player's name).</summary>
    Ellipsis,

    /// <summary>The font shrinks until the text fits, wrapped at the width; below half its size it is cut like <see cref="Wrap"/>.</summary>
    Shrink,
}

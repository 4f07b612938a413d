/*
 * Records each note's fate; zero means unresolved, so RunJudge's new array starts Pending.
 */
namespace Kobu.Rules;

public enum NoteOutcome : byte
{
    Pending = 0,
    Collected = 1,
    Missed = 2,
}

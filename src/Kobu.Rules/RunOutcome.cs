/*
 * Names the three states of a run in one byte; a default value is Playing.
 */
namespace Kobu.Rules;

public enum RunOutcome : byte
{
    Playing = 0,
    Won = 1,
    Lost = 2,
}

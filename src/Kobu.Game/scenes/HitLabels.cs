namespace Kobu.Game.Scenes;

using Kobu.Engine.Animation;

/// <summary>The words that pop up over the runner for each note's judgement.</summary>
internal sealed record HitLabels(Animator Perfect, Animator Good, Animator Miss);

namespace Kobu.Game.Scenes;

using Kobu.Engine.Animation;

/// <summary>The showroom's 3D stage: one model per pet design, in design order.</summary>
internal sealed record ShowroomStage(List<Animator> Models);

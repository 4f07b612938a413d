namespace Kobu.Engine.Ui;

using Kobu.Engine.Scenes;

/// <summary>A shown modal met while drawing its layer, kept with its place to be drawn after the layer.</summary>
internal readonly record struct ModalLayer(SceneObject Obj, UiSpace Space, UiRect Clip, bool Clipped);

namespace Kobu.Game.Ui;

using Kobu.Engine.Scenes;

/// <summary>The loading popup shown while a request runs; its look comes from its template.</summary>
public sealed class PopUpLoading : Behaviour
{
}

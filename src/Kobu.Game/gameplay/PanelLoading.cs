namespace Kobu.Game.Gameplay;

using Kobu.Engine.Scenes;
using Kobu.Engine.Tweening;
using Kobu.Engine.Ui;
using Kobu.Game.Content;

/// <summary>The loading panel: a bar that fills over a given time while the caption's dots cycle.</summary>
public sealed class PanelLoading : Behaviour
{
    public static string Caption => Texts.Get("run.loading");

    public UiText? txtLoad;
    public UiImage? imgLoad;

    /// <summary>A known fraction with its own caption in place of the timed fill: a long step that tells how far it got.</summary>
    public void ShowProgress(string caption, float fraction)
    {
        if (imgLoad is null || txtLoad is null)
        {
            return;
        }
        Tweens.Kill(imgLoad);
        imgLoad.FillAmount = fraction;
        txtLoad.Text = caption;
    }

    /// <summary>
    /// Both txtLoad and imgLoad must be assigned before this call.
    /// </summary>
    public void Load(int time)
    {
        SceneObject.SetActive(true);
        var bar = imgLoad!;
        var caption = txtLoad!;
        bar.FillAmount = 0f;
        caption.Text = Caption;
        var counter = 0;
        Tweens.To(() => bar.FillAmount, v => bar.FillAmount = v, 1f, time, bar).OnUpdate(() =>
        {
            // The counter equals the dots shown: three updates reach "Loading...", the fourth goes
            // back to "Loading".
            if (counter > 2)
            {
                counter = 0;
                caption.Text = Caption;
            }
            else
            {
                counter++;
                caption.Text += ".";
            }
        });
    }
}

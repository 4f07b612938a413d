namespace Kobu.Game.Gameplay;

using Kobu.Engine.Scenes;
using Kobu.Engine.Ui;
using Kobu.Game.Settings;

/// <summary>
/// The result card's offer to move the audio offset by what the run's dashes leaned: shown only when they
/// leaned one way clearly; YES adds it to the setting (within its range) and says what the offset now is.
/// </summary>
public sealed class OffsetOffer : Behaviour
{
    public SceneObject? group;
    public UiText? txtOffer;
    public UiButton? btnYes;

    /// <summary>The change on offer, in milliseconds; none while no offer shows.</summary>
    public int? OfferMs { get; private set; }

    public void Show(int? offerMs)
    {
        OfferMs = offerMs;
        group?.SetActive(offerMs is not null);
        if (offerMs is { } ms)
        {
            txtOffer?.Text = TimingTexts.Offer(ms);
            btnYes?.SceneObject.SetActive(true);
        }
    }

    /// <summary>YES: the offset moves by the offer, once.</summary>
    public void Accept()
    {
        if (OfferMs is not { } ms)
        {
            return;
        }
        OfferMs = null;
        PlayerSettings.AudioOffsetMs += ms;
        txtOffer?.Text = TimingTexts.Applied(PlayerSettings.AudioOffsetMs);
        btnYes?.SceneObject.SetActive(false);
    }

    protected override void Start() => btnYes?.AddListener(Accept);
}

namespace Kobu.Game.Gameplay;

using System.Globalization;
using System.Numerics;
using Kobu.Engine.Animation;
using Kobu.Engine.Audio;
using Kobu.Engine.Diagnostics;
using Kobu.Engine.Rendering;
using Kobu.Engine.Scenes;
using Kobu.Engine.Tweening;
using Kobu.Game.Gameplay.Track;
using Kobu.Game.Menu;
using Kobu.Game.Settings;
using Kobu.Game.Net;
using Kobu.Game.Ui;

/// <summary>
/// The runner: the pet at the rest point that dashes to a lane and back on each tap, collects the
/// note its volume meets during a dash, and plays the feedback of hits and misses.
/// </summary>
public sealed class CharacterController : Behaviour
{
    public const string LabelState = "perfectAnim";
    public const string RunState = "Run";
    public const int MaxLiveEffects = 5;

    public float speed;
    public SceneObject? targetX;
    public SceneObject? targetR;
    public SceneObject? targetL;
    public float timeControl = 0.1f;
    public SceneObject? tranf;
    public bool isCanAttack;
    public ParticleEmitter? parHit;
    public Animator? anim_Perfect;
    public Animator? anim_Good;
    public Animator? anim_Miss;
    public AudioSource? audioSource;
    public AudioClip? clipEfx;
    public List<ParticleEmitter> parList = new();
    public SceneObject? modelTranf;
    public Animator? anim;
    public SceneObject? tree;
    public List<SceneObject> skins = new();
    public List<int> listIdPet = new();
    public int numLife = 3;
    public int skinNum;
    public int score;
    public RotateKobu? rotate;

    /// <summary>The run's collections, misses, combo and dash timing.</summary>
    public RunRecord record = new();

    /// <summary>The notes the run has met so far, collected or missed.</summary>
    public int totalNum => record.Collected + record.Missed;

    /// <summary>Raised after a note is collected, with the note; autoplay and tests listen.</summary>
    public event Action<NotesRuby>? Collected;

    /// <summary>A dash asked for now: the run judges it from this moment on its clock, and the runner shows it.</summary>
    public void MoveLeftRight(bool left)
    {
        GameController.Instance?.Dash(left);
        ShowDash(left);
    }

    /// <summary>Plays a dash on the runner's body: what the eye sees; the run's rules decide what it meets.</summary>
    public void ShowDash(bool left)
    {
        var body = tranf!.Transform;
        isCanAttack = true;
        var marker = (left ? targetL : targetR)!.Transform.Position;
        var lookTarget = left ? marker : marker - body.Position;
        Tweens.LookAt(body, lookTarget, timeControl);
        Tweens.Move(body, marker, timeControl).OnComplete(_returnHome ??= ReturnHome);
    }

    public void UpdateNumLife()
    {
        numLife--;
        if (numLife >= 1)
        {
            ShowLabel(anim_Miss);
        }
    }

    /// <summary>Shows one hit label in place of the one showing: two at once are drawn over each other.</summary>
    public void ShowLabel(Animator? label)
    {
        HideLabelUnless(anim_Perfect, label);
        HideLabelUnless(anim_Good, label);
        HideLabelUnless(anim_Miss, label);
        if (label is not null)
        {
            label.SceneObject.SetActive(true);
            label.Play(LabelState);
        }
    }

    public void StartGame()
    {
        if (modelTranf is not null)
        {
            modelTranf.Transform.EulerAngles = Vector3.Zero;
        }
        anim?.Play(RunState);
        parList = new List<ParticleEmitter>();
    }

    public void LoadData()
    {
        foreach (var skin in skins)
        {
            skin.SetActive(false);
        }
        Debug.Log("id : " + GlobalVar.petChosen?.design_id);
        var index = GetIDPet();
        Debug.Log("id pet: " + index.ToString(CultureInfo.InvariantCulture));
        if (skins.Count == 0)
        {
            return;
        }
        if (index < 0 || index >= skins.Count)
        {
            // A design the game has no model for runs as the first model rather than as nothing.
            Debug.LogWarning($"No model for pet design '{GlobalVar.petChosen?.design_id}'; showing the default model.");
            index = 0;
        }
        var model = skins[index];
        model.SetActive(true);
        SkinWear.DressChosen(model);
        anim = model.GetComponent<Animator>();
        if (rotate is not null)
        {
            rotate.objRotate = model;
        }
    }

    public int GetIDPet()
    {
        var text = GlobalVar.petChosen?.design_id;
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var design))
        {
            return -1;
        }
        return listIdPet.IndexOf(design);
    }

    /// <summary>
    /// A note the run's rules say the dash met: it is hidden and scored, with its feedback.
    /// <paramref name="dashError"/> is the dash's time minus the note's arrival, in seconds.
    /// </summary>
    public void Collect(NotesRuby note, double dashError)
    {
        var noteObject = note.SceneObject;
        noteObject.SetActive(false);
        isCanAttack = false;
        // A collection's burst is a flash: none with reduced motion, and never more than three a second.
        if (!World.ReducedMotion && _burstLimit.TryFlash(World.Time.UnscaledTime))
        {
            SpawnHitEffect(noteObject.Transform.Position);
        }
        ShowLabel(Rng.Range(0, 2) != 0 ? anim_Perfect : anim_Good);
        score += note.point;
        record.Collect(dashError);
        UICOntroller.Instance?.SetScore(score);
        UICOntroller.Instance?.SetCombo(record.Combo);
        if (clipEfx is not null)
        {
            audioSource?.PlayOneShot(clipEfx);
        }
        if (tree is not null && !World.ReducedMotion)
        {
            Tweens.Scale(tree.Transform, 1.2f, 0.1f).OnComplete(_pulseBack ??= PulseBack);
        }
        Collected?.Invoke(note);
        GameController.Instance?.CheckWin(totalNum);
    }

    private readonly FlashLimit _burstLimit = new();

    // Kept as fields so a dash or a pulse makes no new delegate.
    private Action? _returnHome;
    private Action? _pulseBack;

    private static void HideLabelUnless(Animator? label, Animator? keep)
    {
        if (label is not null && !ReferenceEquals(label, keep))
        {
            label.SceneObject.SetActive(false);
        }
    }

    private void ReturnHome()
    {
        var body = tranf!.Transform;
        Tweens.Move(body, Vector3.Zero, timeControl);
        Tweens.LookAt(body, new Vector3(0f, 0f, 100f), timeControl);
    }

    private void PulseBack()
    {
        if (tree is not null)
        {
            Tweens.Scale(tree.Transform, 1f, 0.1f);
        }
    }

    private void SpawnHitEffect(Vector3 at)
    {
        if (parHit is null)
        {
            return;
        }
        var effect = parHit.Spawn();
        // The burst starts where the effect stands when shown: place it hidden, then show it.
        effect.SceneObject.SetActive(false);
        effect.Transform.Position = at;
        effect.Transform.Rotation = parHit.Transform.Rotation;
        effect.SceneObject.SetActive(true);
        parList.Add(effect);
        if (parList.Count > MaxLiveEffects)
        {
            var oldest = parList[0];
            parList.RemoveAt(0);
            oldest.Recycle();
        }
    }
}

namespace Kobu.Game.Menu;

using System.Globalization;
using Kobu.Engine.Animation;
using Kobu.Engine.Diagnostics;
using Kobu.Engine.Scenes;
using Kobu.Engine.Ui;
using Kobu.Game.Content;
using Kobu.Game.Navigation;
using Kobu.Game.Net;
using Kobu.Game.Ui;

/// <summary>
/// The pet showroom: pages through the owned pets as animated models, plays one of six animations,
/// changes the backdrop, and makes the shown pet the account's default pet on the server.
/// </summary>
public sealed class Controller : Behaviour
{
    public static string SelectLabel => Texts.Get("showroom.select");
    public static string RunnerLabel => Texts.Get("showroom.runner");
    public static string SavingLabel => Texts.Get("showroom.saving");
    public static string SelectFailed => Texts.Get("showroom.selectFailed");

    public Animator? dog;
    public List<Animator> listDog = new();
    /// <summary>
    /// Pet design ids, index for index with listDog: the model for listIDDog[2] is listDog[2].
    /// </summary>
    public List<int> listIDDog = new();
    public UiButton? btnAtk;
    public UiButton? btnRun;
    public UiButton? btnDrunk;
    public UiButton? btnSit;
    public UiButton? btnExcited;
    public UiButton? btnIdle;
    public UiButton? btnNext;
    public UiButton? btnBack;
    /// <summary>
    /// Zero-based page index, not a pet's design id. It indexes the page list and, when selecting,
    /// the roster.
    /// </summary>
    public int idDog;
    /// <summary>
    /// The last animation trigger used; ShowDog replays it so that a newly shown model carries on
    /// with the same animation.
    /// </summary>
    public string nowAnim = "Idle";
    public List<Sprite> listSprBG = new();
    public UiImage? imgBG;
    public RotateKobu? rotate;
    /// <summary>
    /// One model per roster entry, in roster order, filled in Start. Two pets may share a model, so
    /// the same Animator can appear twice.
    /// </summary>
    public List<Animator> listDogBuy = new();
    public List<UiButton> listBtnBG = new();
    public UiButton? btnBackSc;
    public UiButton? btnSelect;
    /// <summary>
    /// Chooses between the player's roster and all models as pages. Start reads it to build the
    /// page list, so it must be set before then.
    /// </summary>
    public bool haveLogin;

    /// <summary>The readable name of each model, in <see cref="listDog"/>'s order, shown in <see cref="txtName"/>.</summary>
    public List<string> listNameDog = new();
    public UiText? txtName;

    /// <summary>Shown instead of the pets when the roster is empty ("You have no Kobu yet").</summary>
    public SceneObject? objEmpty;

    /// <summary>What shows only while there is a pet to show: the animation, backdrop and page controls.</summary>
    public List<SceneObject> listPetControls = new();

    /// <summary>The mark under the name shown while the page's pet is the runner.</summary>
    public SceneObject? objRunner;

    /// <summary>The select button's label: offers the pet, says it is the runner, or that the choice is being saved.</summary>
    public UiText? txtSelect;

    /// <summary>The page whose pet is being made the runner, while the server has not answered.</summary>
    public int? Saving { get; private set; }

    private int PageCount => (haveLogin ? listDogBuy : listDog).Count;

    public void Init()
    {
        SetInteractable(btnIdle, false);
        btnBack?.SceneObject.SetActive(false);
        if (listBtnBG.Count > 0)
        {
            SetInteractable(listBtnBG[0], false);
        }
        // ShowDog hides Next on the last page, which keeps idDog in range. Back is shown
        // afterwards because a page reached through Next has one before it. With three pages,
        // going from 1 to 2 hides Next, since 2 + 1 equals the count.
        btnNext?.AddListener(() =>
        {
            idDog++;
            ShowDog(idDog);
            btnBack?.SceneObject.SetActive(true);
        });
        btnBack?.AddListener(() =>
        {
            idDog--;
            ShowDog(idDog);
            btnNext?.SceneObject.SetActive(true);
        });
        for (var i = 0; i < listSprBG.Count && i < listBtnBG.Count; i++)
        {
            // The handlers run after the loop has ended, and a for loop's variable is shared by
            // its closures; without this copy they would all see the final value of i.
            var index = i;
            var button = listBtnBG[i];
            if (button.GetComponent<UiImage>() is { } face)
            {
                face.Sprite = listSprBG[i];
            }
            button.AddListener(() =>
            {
                // All backdrop buttons are enabled first and the pressed one is disabled last; in
                // the other order the reset would undo the mark.
                ResetBtnBG();
                if (imgBG is not null)
                {
                    imgBG.Sprite = listSprBG[index];
                }
                SetInteractable(listBtnBG[index], false);
            });
        }
        BindAnim(btnAtk, "Attack");
        BindAnim(btnRun, "Run");
        BindAnim(btnDrunk, "Drunk");
        BindAnim(btnSit, "Sit");
        BindAnim(btnExcited, "Excited");
        BindAnim(btnIdle, "Idle");
    }

    /// <summary>
    /// Shows page id of the list in use. An index out of range changes nothing unless the list is
    /// empty, in which case the empty state appears.
    /// </summary>
    public void ShowDog(int id)
    {
        var pages = haveLogin ? listDogBuy : listDog;
        if (id < 0 || id >= pages.Count)
        {
            ShowEmpty(pages.Count == 0);
            return;
        }
        UpdateSelect(id);
        // These two checks only hide the paging buttons; showing them again is left to the
        // handlers in Init. A single page meets both conditions and hides both buttons.
        if (id == 0)
        {
            btnBack?.SceneObject.SetActive(false);
        }
        if (pages.Count == id + 1)
        {
            btnNext?.SceneObject.SetActive(false);
        }
        foreach (var model in pages)
        {
            model.SceneObject.SetActive(false);
        }
        dog = pages[id];
        dog.SceneObject.SetActive(true);
        SkinWear.DressChosen(dog.SceneObject);
        if (rotate is not null)
        {
            rotate.objRotate = dog.SceneObject;
        }
        if (txtName is not null)
        {
            // Names follow listDog's order, not the page order. If roster page 0 uses listDog[3],
            // the name is listNameDog[3]; a model without a name gives empty text.
            var k = listDog.IndexOf(dog);
            txtName.Text = k >= 0 && k < listNameDog.Count ? listNameDog[k] : "";
        }
        // Passing true leaves the animation buttons alone, so the one for the carried-over
        // animation stays disabled.
        Anim(nowAnim, true);
    }

    /// <summary>
    /// Triggers an animation on the shown model and remembers it. With changeDog false it also
    /// enables all the animation buttons, after which BindAnim's handler disables the pressed one.
    /// </summary>
    public void Anim(string anim, bool changeDog)
    {
        if (!changeDog)
        {
            foreach (var button in AnimButtons())
            {
                SetInteractable(button, true);
            }
        }
        dog?.SetTrigger(anim);
        nowAnim = anim;
    }

    public void ResetBtnBG()
    {
        foreach (var button in listBtnBG)
        {
            SetInteractable(button, true);
        }
    }

    public void SelectKobu(int id)
    {
        SetInteractable(btnSelect, false);
        var roster = GlobalVar.listPetBuy;
        if (id < 0 || id >= roster.Count)
        {
            Debug.LogWarning($"No roster entry for page {id}; nothing to select.");
            return;
        }
        Saving = id;
        txtSelect?.Text = SavingLabel;
        NetworkUtils.SetPetDefault(roster[id].token_id, roster[id].id, OnSelected);
    }

    /// <summary>
    /// The roster as the server lists it now (pets granted while the game runs included): the pages are
    /// made again, staying on the pet shown when it is still there.
    /// </summary>
    public void SetRoster(List<PetBuy> roster)
    {
        ArgumentNullException.ThrowIfNull(roster);
        var shown = idDog >= 0 && idDog < GlobalVar.listPetBuy.Count ? GlobalVar.listPetBuy[idDog].token_id : null;
        GlobalVar.listPetBuy = roster;
        if (!haveLogin)
        {
            return;
        }
        BuildPages();
        var page = shown is null ? -1 : roster.FindIndex(p => p.token_id == shown);
        idDog = Math.Max(0, page);
        foreach (var control in listPetControls)
        {
            control.SetActive(listDogBuy.Count > 0);
        }
        btnSelect?.SceneObject.SetActive(listDogBuy.Count > 0);
        objEmpty?.SetActive(false);
        btnBack?.SceneObject.SetActive(idDog > 0);
        btnNext?.SceneObject.SetActive(idDog + 1 < listDogBuy.Count);
        ShowDog(idDog);
    }

    protected override void Start()
    {
        btnBackSc?.AddListener(() =>
        {
            PopUp.Instance?.ShowPopUp<PopUpLoading>(PopUpName.PopUpLoading, false);
            Debug.Log("back");
            World.Scenes.LoadScene(SceneIndex.Game);
        });
        btnSelect?.AddListener(() => SelectKobu(idDog));
        Init();
        BuildPages();
        ShowDog(0);
    }

    private void BuildPages()
    {
        listDogBuy.Clear();
        if (haveLogin)
        {
            foreach (var pet in GlobalVar.listPetBuy)
            {
                Debug.Log("id : " + pet.id.ToString(CultureInfo.InvariantCulture));
                var k = listIDDog.IndexOf(pet.id);
                if (k < 0 || k >= listDog.Count)
                {
                    // A design the game has no model for shows as the first model rather than leaving a page empty.
                    Debug.LogWarning($"No model for pet design {pet.id.ToString(CultureInfo.InvariantCulture)}; showing the first model.");
                    k = 0;
                }
                if (k < listDog.Count)
                {
                    listDogBuy.Add(listDog[k]);
                }
            }
        }
    }

    private void OnSelected(bool taken)
    {
        if (IsDestroyed)
        {
            return;
        }
        Saving = null;
        if (!taken)
        {
            PopUp.Instance?.ShowPopUp<PopupNotice>(PopUpName.Notice, false).SetupText(SelectFailed, null);
        }
        // The page shown now, which may not be the one chosen: its button and mark follow the answer.
        if (idDog >= 0 && idDog < PageCount)
        {
            UpdateSelect(idDog);
        }
    }

    /// <summary>
    /// Select is offered on every page but the chosen pet's. Without the roster (haveLogin off) the
    /// pages are not the player's pets, so there is nothing to select.
    /// </summary>
    private void UpdateSelect(int id)
    {
        var runner = IsRunner(id);
        objRunner?.SetActive(runner);
        if (btnSelect is null)
        {
            return;
        }
        if (Saving is not null)
        {
            // One choice at a time: the button waits for the server's answer.
            SetInteractable(btnSelect, false);
            txtSelect?.Text = SavingLabel;
            return;
        }
        txtSelect?.Text = runner ? RunnerLabel : SelectLabel;
        if (!haveLogin)
        {
            SetInteractable(btnSelect, false);
            return;
        }
        SetInteractable(btnSelect, id < GlobalVar.listPetBuy.Count && !runner);
    }

    /// <summary>Whether the page's pet is the one the session holds as the runner (no chosen pet, or one not a number: none is).</summary>
    private bool IsRunner(int id)
    {
        var roster = GlobalVar.listPetBuy;
        return haveLogin && id >= 0 && id < roster.Count
            && int.TryParse(GlobalVar.petChosen?.design_id, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var chosen)
            && roster[id].id == chosen;
    }

    private void ShowEmpty(bool empty)
    {
        if (!empty)
        {
            return;
        }
        foreach (var model in listDog)
        {
            model.SceneObject.SetActive(false);
        }
        dog = null;
        objRunner?.SetActive(false);
        foreach (var control in listPetControls)
        {
            control.SetActive(false);
        }
        btnNext?.SceneObject.SetActive(false);
        btnBack?.SceneObject.SetActive(false);
        btnSelect?.SceneObject.SetActive(false);
        if (txtName is not null)
        {
            txtName.Text = "";
        }
        objEmpty?.SetActive(true);
    }

    private void BindAnim(UiButton? button, string trigger)
    {
        button?.AddListener(() =>
        {
            // Anim enables every animation button, so the pressed one has to be disabled after the
            // call.
            Anim(trigger, false);
            SetInteractable(button, false);
        });
    }

    private IEnumerable<UiButton?> AnimButtons() => [btnAtk, btnRun, btnDrunk, btnSit, btnExcited, btnIdle];

    private static void SetInteractable(UiButton? button, bool on)
    {
        if (button is not null)
        {
            button.Interactable = on;
        }
    }
}

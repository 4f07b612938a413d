/*
 * Builds the keyboard's object tree and hands its parts to OnScreenKeyboard, which is given every
 * button along with the preview text. Build walks through Rows to make one button per character,
 * then places the wider keys in a row beneath. The keys are collected in reading order, and the
 * first of them is where navigation starts.
 */
namespace Kobu.Game.Content.Popups;

using System.Numerics;
using Kobu.Engine.Scenes;
using Kobu.Engine.Ui;
using Kobu.Game.Content;
using Kobu.Game.Scenes;
using Kobu.Game.Ui;

/// <summary>The on-screen keyboard's popup: what was typed so far, four rows of keys, and Shift, space, delete and DONE.</summary>
public static class KeyboardPopup
{
    private const float Key = 88f;
    private const float Gap = 8f;
    /// <summary>
    /// One string per row, from the top. Each character becomes both the key's label and part of
    /// its object name, so a character should appear only once.
    /// </summary>
    private static readonly string[] Rows = ["1234567890", "qwertyuiop", "asdfghjkl@", "zxcvbnm-_."];

    public static SceneObject Build()
    {
        var root = PopupTemplates.Root(PopUpName.Keyboard, UiTheme.Dim);
        // Low on the screen, so the field it types into stays in sight above it.
        var card = UiTheme.CardPanel("Card", root.Transform, new Vector2(1000f, 690f), new Vector2(0f, 560f));
        var preview = UiTheme.Text("Preview", card.Transform, "", UiTheme.Body, UiTheme.Ink, bold: true);
        preview.RectTransform.AnchorTop(90f, 40f, 40f);
        var keys = new List<UiButton>();
        for (var row = 0; row < Rows.Length; row++)
        {
            var letters = Rows[row];
            // Ten keys take 10 * 88 + 9 * 8 = 952 of the card's 1000.
            var width = (letters.Length * Key) + ((letters.Length - 1) * Gap);
            for (var i = 0; i < letters.Length; i++)
            {
                // Centres are measured from the card's middle: a row of ten runs from -432 to 432
                // in steps of 96. A shorter row would centre itself.
                var x = (-width / 2f) + (Key / 2f) + (i * (Key + Gap));
                keys.Add(KeyButton(card.Transform, "Key" + letters[i], letters[i].ToString(), new Vector2(x, 160f + (row * (Key + Gap))), new Vector2(Key, Key)));
            }
        }
        // Four rows of 96 below 160, plus 10 of extra space, give 554.
        var top = 160f + (Rows.Length * (Key + Gap)) + 10f;
        // Positions in this row are set by hand: the four keys span -470 to -290, -280 to 60, 70
        // to 270 and 290 to 470. Widening one means moving its neighbours.
        var shift = KeyButton(card.Transform, "Shift", "Aa", new Vector2(-380f, top), new Vector2(180f, Key));
        var space = KeyButton(card.Transform, "Space", Texts.Get("keyboard.space"), new Vector2(-110f, top), new Vector2(340f, Key));
        var delete = KeyButton(card.Transform, "Delete", Texts.Get("keyboard.delete"), new Vector2(170f, top), new Vector2(200f, Key));
        var done = UiTheme.Button("Done", card.Transform, Texts.Get("keyboard.done"), UiTheme.Primary, new Vector2(180f, Key), 36f);
        done.RectTransform.Place(UiAnchors.Top, new Vector2(380f, top), new Vector2(180f, Key));
        // Starts on the "1" key, the first one added, so Rows must not be empty.
        root.AddComponent<UiNavigation>(n => n.First = keys[0]);
        root.AddComponent<OnScreenKeyboard>(k =>
        {
            k.preview = preview;
            k.keys = keys;
            k.shift = shift;
            k.space = space;
            k.delete = delete;
            k.done = done;
        });
        return root;
    }

    private static UiButton KeyButton(Transform card, string name, string label, Vector2 at, Vector2 size)
    {
        var button = UiTheme.Button(name, card, label, UiTheme.CardTint, size, 38f);
        button.RectTransform.Place(UiAnchors.Top, at, size);
        UiTheme.Label(button, UiTheme.Secondary);
        return button;
    }
}

/*
 * Builds the name entry pop-up in code and returns its NameEntry component with the pop-up still
 * hidden. Build lays out the text fields, the key grid and the bottom buttons, and KeyButton turns
 * a column, row and span into one placed key. Presses go straight to the component's methods,
 * except Cancel, which asks the HomeManager to close the pop-up's root.
 */
using System.Numerics;
using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>
/// The name entry pop-up "NameEntry": the name with a caret, a line for what is wrong, a grid of
/// letter, digit and mark buttons ("AddLetterA", "Add7", "Add-", "AddSpace", "DeleteLast", "ToggleCase") and
/// "KeepName" / "CloseObjectNameEntry" at the bottom. Keyboard typing works over the same pop-up.
/// </summary>
public static class NameEntryTemplates
{
    /// <summary>
    /// Step from one column to the next; a key 110 wide leaves 14 units between neighbours.
    /// </summary>
    private const float Cell = 124f;
    private static readonly Vector2 Key = new(110f, 96f);

    public static NameEntry Build(Canvas canvas, HomeManager home)
    {
        var (root, panel) = UiKit.Popup(canvas, "NameEntry", new Vector2(1460f, 1000f), "Your player name");
        var entry = root.AddComponent<NameEntry>();

        var box = panel.CreateImage("NameBox", UiAnchor.Top, new Vector2(0f, 140f), new Vector2(900f, 110f), Theme.White, cornerRadius: 24f);
        entry.field = UiKit.Title(box, "NameField", NameEntry.CaretText, UiAnchor.Stretch, Vector2.Zero, new Vector2(-40f, 0f),
            Theme.Ink, Theme.HeadingSize);
        entry.message = UiKit.Body(panel, "NameMessage", "", UiAnchor.Top, new Vector2(0f, 262f), new Vector2(1200f, 50f), Theme.Danger,
            Theme.SmallSize, bold: true);

        // every character a name may hold: letters, digits, - _ . ' and, beside them, Space and Delete
        const int columns = 11;
        var grid = panel.CreateUi("LetterGrid", UiAnchor.Top, new Vector2(0f, 330f), new Vector2(columns * Cell, 4 * 108f));
        grid.pivot = new Vector2(0.5f, 0f);
        // These 40 characters fill three rows of 11 and columns 0 to 6 of the fourth, so Space and
        // Delete start at columns 7 and 9 of row 3. One more character here would land on Space.
        const string chars = "ABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789-_.'";
        for (var i = 0; i < chars.Length; i++)
        {
            // Declared inside the loop so that each key's handler captures its own character.
            var c = chars[i];
            var letter = char.IsAsciiLetter(c);
            var b = KeyButton(grid, (letter ? "AddLetter" : "Add") + c, c.ToString(), i % columns, i / columns, 1, Theme.Secondary,
                letter ? () => entry.AddLetter(c) : () => entry.Add(c));
            // Digits and marks have no case, so only letter labels are collected.
            if (letter && b.GetComponentInChildren<Text>() is { } label) entry.letterLabels.Add(label);
        }
        KeyButton(grid, "AddSpace", "Space", 7, 3, 2, Theme.Secondary, () => entry.Add(' '));
        KeyButton(grid, "DeleteLast", "Delete", 9, 3, 2, Theme.Primary, entry.DeleteLast);

        UiKit.Button(panel, "ToggleCase", "abc / ABC", UiAnchor.Bottom, new Vector2(-460f, -50f), new Vector2(340f, 110f), Theme.Locked,
            entry.ToggleCase);
        UiKit.Button(panel, "CloseObjectNameEntry", "Cancel", UiAnchor.Bottom, new Vector2(0f, -50f), new Vector2(340f, 110f),
            Theme.Locked, () => home.CloseObject(root));
        UiKit.Button(panel, "KeepName", "Done", UiAnchor.Bottom, new Vector2(460f, -50f), new Vector2(340f, 110f), Theme.Success,
            entry.KeepName);
        root.SetActive(false);
        return entry;
    }

    private static Button KeyButton(RectTransform grid, string name, string label, int column, int row, int span, Color color, Action onClick)
    {
        // A wider key also covers the gap it crosses: span 2 gives 110 + 124 = 234, ending level
        // with the single keys above.
        var size = new Vector2(Key.X + (span - 1) * Cell, Key.Y);
        var b = UiKit.Button(grid, name, label, UiAnchor.TopLeft, new Vector2(column * Cell + (Cell - Key.X) * 0.5f, row * 108f), size, color,
            onClick, fontSize: Theme.BodySize);
        b.Rt().pivot = Vector2.Zero;
        return b;
    }
}

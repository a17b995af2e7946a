using System.Numerics;
using Cadence.Engine.Scenes;
using Cadence.Game.Assets;

namespace Cadence.Game.Menus;

/// <summary>
/// What the menu screens share: laying their list rows out one after another in a scroll view's
/// content, and swapping the preview note under its holder.
/// </summary>
internal static class MenuRows
{
    /// <summary>
    /// Puts <paramref name="row"/> in place <paramref name="index"/> of a list running down
    /// (<paramref name="vertical"/>) or to the right, rows touching, and grows the content along the
    /// list to hold it. The engine has no layout group, so the screens place their rows themselves;
    /// rows without a rectangle are left where their layout put them.
    /// </summary>
    public static void Stack(Node content, Node row, int index, bool vertical)
    {
        if (row.Rect is not { } rect)
        {
            return;
        }

        var anchor = vertical ? new Vector2(0.5f, 1f) : new Vector2(0f, 0.5f);
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = anchor;
        var size = rect.SizeDelta;
        rect.AnchoredPosition = vertical ? new Vector2(0f, -size.Y * index) : new Vector2(size.X * index, 0f);
        if (content.Rect is { } holder)
        {
            var grown = holder.SizeDelta;
            holder.SizeDelta = vertical
                ? grown with { Y = Math.Max(grown.Y, size.Y * (index + 1)) }
                : grown with { X = Math.Max(grown.X, size.X * (index + 1)) };
        }
    }

    /// <summary>
    /// Replaces the note under <paramref name="holder"/> (its first child) with the note of character
    /// <paramref name="roleId"/>. The old one leaves its holder at once, as its destruction waits for
    /// the end of the frame, so that the holder's first child is the new note from now on.
    /// </summary>
    public static Node? ReplaceNote(Node holder, int roleId)
    {
        if (holder.ChildCount > 0)
        {
            var old = holder.GetChild(0);
            old.SetParent(null, worldPositionStays: false);
            old.SetActive(false);
            old.Destroy();
        }

        return AddNote(holder, roleId);
    }

    /// <summary>Builds the note of character <paramref name="roleId"/> as the first child of <paramref name="holder"/>.</summary>
    public static Node? AddNote(Node holder, int roleId)
    {
        var note = Loader.Instantiate(AssetPath.GetAttackItem(roleId), holder);
        note?.SetAsFirstSibling();
        return note;
    }
}

using Cadence.Engine.UI;

namespace Cadence.Game.Frame;

public static class Helper
{
    /// <summary>Shows or hides a panel through its canvas group: fully visible and usable, or invisible and untouchable.</summary>
    public static void SetActive(CanvasGroup group, bool isShow)
    {
        ArgumentNullException.ThrowIfNull(group);
        group.Alpha = isShow ? 1f : 0f;
        group.BlocksRaycasts = isShow;
        group.Interactable = isShow;
    }
}

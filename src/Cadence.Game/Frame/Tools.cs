using System.Globalization;
using Cadence.Engine;
using Cadence.Engine.Platform;
using Cadence.Engine.Resources;
using Cadence.Engine.Tweening;
using Cadence.Engine.UI.Events;
using EngineLog = Cadence.Engine.Diagnostics.Log;

namespace Cadence.Game.Frame;

/// <summary>The game's toolbox: delayed calls, parsing, time text, the grey material, the browser and the clipboard.</summary>
public sealed class Tools : SingleTon<Tools>
{
    /// <summary>Name of the built-in grey UI material.</summary>
    public const string UIGrayMaterial = "Material/UIGray";

    /// <summary>The device's tool object, made on first use.</summary>
    public AndroidToolBridge? androidJavaObject;

    /// <summary>The grey UI material, loaded on first use.</summary>
    public Material? grayMaterial;

    /// <summary>
    /// A repeated or delayed call on the tweens' clock (scaled game time): <paramref name="repeatAction"/>
    /// runs at the end of each of <paramref name="repeatCount"/> intervals of <paramref name="intervalTime"/>
    /// seconds (and once at once when <paramref name="isTrigger"/> is set), and <paramref name="endAction"/>
    /// runs right after the last one. Killing the returned tween stops the remaining calls.
    /// </summary>
    public Tween RepeatInterval(bool isTrigger, int repeatCount, float intervalTime, Action? repeatAction, Action? endAction)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(repeatCount, 1);
        if (isTrigger)
        {
            repeatAction?.Invoke();
        }

        var remaining = repeatCount;
        var unused = 0f;
        return Tween.To(() => unused, value => unused = value, 0f, intervalTime)
            .SetEase(Ease.Linear)
            .SetLoops(repeatCount)
            .OnStepComplete(() =>
            {
                repeatAction?.Invoke();
                remaining--;
                if (remaining == 0)
                {
                    endAction?.Invoke();
                }
            });
    }

    /// <summary>Parses a decimal number; logs and answers <paramref name="defaultValue"/> when it does not parse.</summary>
    public float StringToFloat(float defaultValue, string stringValue)
    {
        if (float.TryParse(stringValue, NumberStyles.Float, CultureInfo.InvariantCulture, out var value))
        {
            return value;
        }

        EngineLog.Error("类型格式错误 " + stringValue);
        return defaultValue;
    }

    /// <inheritdoc cref="TimeUtils.GetUTCTime"/>
    public string GetUTCTime() => TimeUtils.GetUTCTime();

    /// <summary>The grey material for controls that cannot be used; the same instance on every call.</summary>
    public Material? GetUIGray() => grayMaterial ??= Runtime.Current.BuiltIns.Load<Material>(UIGrayMaterial);

    /// <summary>Hands an address to the system's browser.</summary>
    public void OpenURL(string url) => Application.OpenUrl(url);

    /// <summary>Opens the game's page in the store.</summary>
    public void OpenAppStore() => Application.OpenUrl("market://details?id=" + Application.Identifier);

    /// <summary>Puts the text on the system clipboard.</summary>
    public void CopyString(string str) => Application.ClipboardText = str;

    /// <summary>Empties the hit list the UI event system keeps between frames; nothing happens without one.</summary>
    public void ClearRaycastResults(EventSystem? gRaycaster) => gRaycaster?.ClearHits();

    public bool CheckIphone() => false;

    public bool checkIDFA() => false;

    public void openIDFA() => checkIDFA();

    public void OpenRealNamePanel()
    {
    }

    public void Log(params object[] args)
    {
    }

    public void openPraise()
    {
    }

    public void PraiseRewardCallBack()
    {
    }

    // ---------------------------------------------------------------- device bridges

    public void ShareSprite(string filePath, string title, string shareURL) =>
        (androidJavaObject ??= new AndroidToolBridge()).ShareImage(filePath, title, shareURL);

    public void DoVibrator(long time) => AndroidToolBridge.DoVibrator(time);

    public void ScanFile(string[] paths) => AndroidToolBridge.ScanFile(paths);

    public int GetAndroidSDKVersion() => AndroidToolBridge.GetAndroidVersion();

    /// <summary>True at once when the permission is held or the device is newer than <paramref name="minAndroidLevel"/>; otherwise asks and answers false.</summary>
    public bool RequestAndroidPermission(string permission, int minAndroidLevel)
    {
        if (AndroidToolBridge.HasPermission(permission) || GetAndroidSDKVersion() > minAndroidLevel)
        {
            return true;
        }

        AndroidToolBridge.RequestPermission(permission);
        return false;
    }
}

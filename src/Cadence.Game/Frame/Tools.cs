using System.Globalization;
using Cadence.Engine;
using Cadence.Engine.Resources;
using Cadence.Engine.Scenes;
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

    private readonly Stack<RepeatCalls> _idleCalls = new();

    /// <summary>
    /// A repeated or delayed call on the tweens' clock (scaled game time): <paramref name="repeatAction"/>
    /// runs at the end of each of <paramref name="repeatCount"/> intervals of <paramref name="intervalTime"/>
    /// seconds (and once at once when <paramref name="isTrigger"/> is set), and <paramref name="endAction"/>
    /// runs right after the last one. Killing the returned handle stops the remaining calls.
    /// </summary>
    /// <remarks>
    /// The level arms one of these for every note hit, so the timer and its bookkeeping are reused
    /// rather than made anew: the handle goes inert when the calls are over.
    /// </remarks>
    public TweenHandle RepeatInterval(bool isTrigger, int repeatCount, float intervalTime, Action? repeatAction, Action? endAction)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(repeatCount, 1);
        if (isTrigger)
        {
            repeatAction?.Invoke();
        }

        var calls = _idleCalls.TryPop(out var idle) ? idle : new RepeatCalls(_idleCalls);
        calls.Arm(repeatCount, repeatAction, endAction);
        return Tween.Interval(intervalTime)
            .SetLoops(repeatCount)
            .OnStepComplete(calls.StepAction)
            .OnKill(calls.ReleaseAction)
            .SetRecyclable()
            .Handle;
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

    /// <summary>What one <see cref="RepeatInterval"/> has still to call; back to the idle stack when its timer is gone.</summary>
    private sealed class RepeatCalls
    {
        private readonly Stack<RepeatCalls> _idle;
        private Action? _repeatAction;
        private Action? _endAction;
        private int _remaining;

        public RepeatCalls(Stack<RepeatCalls> idle)
        {
            _idle = idle;
            StepAction = Step;
            ReleaseAction = Release;
        }

        public Action StepAction { get; }

        public Action ReleaseAction { get; }

        public void Arm(int repeatCount, Action? repeatAction, Action? endAction)
        {
            _remaining = repeatCount;
            _repeatAction = repeatAction;
            _endAction = endAction;
        }

        private void Step()
        {
            _repeatAction?.Invoke();
            _remaining--;
            if (_remaining == 0)
            {
                _endAction?.Invoke();
            }
        }

        private void Release()
        {
            _repeatAction = null;
            _endAction = null;
            _idle.Push(this);
        }
    }
}

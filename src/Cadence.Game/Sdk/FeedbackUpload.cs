namespace Cadence.Game.Sdk;

/// <summary>Sends what a player wrote in the feedback form; tests stand in a fake.</summary>
public interface IFeedbackUpload
{
    /// <summary>Sends the feedback and calls <paramref name="completeCallback"/> on the main thread once it is over, whatever the outcome.</summary>
    void Upload(int toggleType, string emailText, string dialogText, Action<bool, string>? completeCallback);
}

/// <summary>The feedback form's upload: the device bridge's signed device-information request.</summary>
public sealed class FeedbackUpload : IFeedbackUpload
{
    /// <summary>The upload the game uses: this one unless a test has put its own in the game's context.</summary>
    public static IFeedbackUpload Current
    {
        get => GameContext.Current.Get<IFeedbackUpload>(static () => new FeedbackUpload());
        set => GameContext.Current.Set(value);
    }

    public void Upload(int toggleType, string emailText, string dialogText, Action<bool, string>? completeCallback) =>
        DeviceUtils.UploadDeviceInfo(toggleType, emailText, dialogText, completeCallback);
}

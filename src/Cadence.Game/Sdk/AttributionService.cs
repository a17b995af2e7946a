using System.Text.Json;

namespace Cadence.Game.Sdk;

/// <summary>What the attribution manager hears from the attribution service, on the service's own thread.</summary>
public interface IAttributionConversionListener
{
    void onConversionDataSuccess(string conversionData);

    void onConversionDataFail(string error);

    void onAppOpenAttribution(string attributionData);

    void onAppOpenAttributionFailure(string error);
}

/// <summary>The attribution service: what the attribution manager calls on it.</summary>
public interface IAttributionService
{
    void SetIsDebug(bool debug);

    void SetHost(string prefix, string hostName);

    void InitSDK(string devKey, string appId, IAttributionConversionListener? listener);

    void SetCustomerUserId(string id);

    void StartSDK();

    void SendEvent(string eventName, Dictionary<string, string> eventValues);

    /// <summary>The service's own log operation.</summary>
    void AfLog(string tag, string text);
}

/// <summary>Reads a callback's JSON object text into a map; anything else reads as an empty map.</summary>
public static class AttributionCallbackText
{
    public static Dictionary<string, object> CallbackStringToDictionary(string text)
    {
        var map = new Dictionary<string, object>(StringComparer.Ordinal);
        if (string.IsNullOrWhiteSpace(text))
        {
            return map;
        }

        try
        {
            using var document = JsonDocument.Parse(text);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                return map;
            }

            foreach (var property in document.RootElement.EnumerateObject())
            {
                map[property.Name] = property.Value.ValueKind switch
                {
                    JsonValueKind.String => property.Value.GetString() ?? "",
                    JsonValueKind.True => true,
                    JsonValueKind.False => false,
                    JsonValueKind.Number => property.Value.GetDouble(),
                    _ => property.Value.GetRawText(),
                };
            }
        }
        catch (JsonException)
        {
            map.Clear();
        }

        return map;
    }
}

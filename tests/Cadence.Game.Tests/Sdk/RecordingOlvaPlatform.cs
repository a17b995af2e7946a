/*
 * Stands in for the publisher platform and keeps a list of each event and user property it
 * receives, in order of arrival. Both overrides copy the properties into a SentRecord and then
 * release them, and tests read the records back by name, by key or as text.
 */
using System.Globalization;
using Cadence.Game.Sdk;
using Cadence.Game.Sdk.Analytics;

namespace Cadence.Game.Tests.Sdk;

/// <summary>What reached the publisher platform, in order: events, and user properties as "set KEY".</summary>
internal sealed class RecordingOlvaPlatform : OlvaPlatformBase
{
    public List<SentRecord> Sent { get; } = [];

    public IEnumerable<SentRecord> Events => Sent.Where(record => !record.IsProperty);

    public override void OnNewEvent(string eventId, EventProperties properties)
    {
        // The copy has to come before the release, because the record outlives the call and must
        // not read an object already given up.
        Sent.Add(new SentRecord(eventId, false, Copy(properties)));
        properties.Release();
    }

    public override void FlushCurrentUserInfo(string key, EventProperties property)
    {
        Sent.Add(new SentRecord(key, true, Copy(property)));
        property.Release();
    }

    /// <summary>
    /// User properties are skipped, and the call throws when no such event was sent, which fails
    /// the test.
    /// </summary>
    public SentRecord Last(string eventName) => Events.Last(record => record.Name == eventName);

    private static List<KeyValuePair<string, PropertyValue>> Copy(EventProperties properties) =>
        Enumerable.Range(0, properties.Count).Select(i => KeyValuePair.Create(properties.KeyAt(i), properties.ValueAt(i))).ToList();
}

internal sealed record SentRecord(string Name, bool IsProperty, List<KeyValuePair<string, PropertyValue>> Properties)
{
    /// <summary>
    /// Throws when the key is missing or present twice, so a lookup also checks that it is unique.
    /// </summary>
    public PropertyValue this[string key] => Properties.Single(pair => pair.Key == key).Value;

    public IEnumerable<string> Keys => Properties.Select(pair => pair.Key);

    /// <summary>"name key=value ..." in order, for comparing whole sequences at a glance.</summary>
    public override string ToString() =>
        (IsProperty ? "set " : "") + Name + string.Concat(Properties.Select(pair => " " + pair.Key + "=" + pair.Value.ToString()));

    public string Text(string key) => this[key].ToString();

    public static string Int(int value) => value.ToString(CultureInfo.InvariantCulture);
}

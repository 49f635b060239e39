/*
 * Decouples event senders from storage; callers run Init, then Start, then SendEvent.
 */
using System.Globalization;
using System.Text.Json;

namespace Analytics;

/// <summary>Where analytics events go.</summary>
public interface IAnalyticsService
{
    void Init(string devKey, string appId);
    void Start();
    /// <summary>
    /// JsonlAnalyticsService silently drops events sent before Start.
    /// </summary>
    void SendEvent(string eventName, IReadOnlyDictionary<string, string> parameters);
}

namespace Vespal.Engine.Interop;

/// <summary>An attribution and analytics SDK: revenue reports and named events.</summary>
public interface IAttribution
{
    void Revenue(string currency, double amount, string receipt, string signature);
    void Event(string name);
}

/// <summary>One report that reached the attribution SDK: a revenue report, or an event (only <see cref="Name"/> set).</summary>
public sealed record AttributionReport(string Kind, string Name, string Currency = "", double Amount = 0, string Receipt = "", string Signature = "");

/// <summary>The desktop's attribution SDK: keeps every report in order and logs it.</summary>
public sealed class RecordingAttribution : IAttribution
{
    readonly List<AttributionReport> reports = [];

    public IReadOnlyList<AttributionReport> Reports { get { lock (reports) return reports.ToArray(); } }

    public void Revenue(string currency, double amount, string receipt, string signature)
    {
        lock (reports) reports.Add(new AttributionReport("revenue", "", currency, amount, receipt, signature));
        Log.Info($"Attribution: revenue {amount.ToString(System.Globalization.CultureInfo.InvariantCulture)} {currency}");
    }

    public void Event(string name)
    {
        lock (reports) reports.Add(new AttributionReport("event", name));
        Log.Info($"Attribution: event {name}");
    }
}

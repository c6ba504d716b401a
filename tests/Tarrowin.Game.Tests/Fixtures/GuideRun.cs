using System.Text.Json;
using BrenvoGames;

namespace Tarrowin.Game.Tests;

/// <summary>Map 1 of the real data set with the guide overlay open and every "NewbieGuide" report recorded.</summary>
public sealed class GuideRun : IDisposable
{
    public WorldRun Run { get; }
    public RecordingHost Host { get; } = new();

    public GuideRun(bool tutorial = false)
    {
        Run = new WorldRun(tutorial: tutorial);
        BrenvoSdk.HostServices.Of(Run.World).Bridge = Host;
        Run.World.RunFrame(GameRun.Frame);
    }

    /// <summary>The guide steps reported since the last call.</summary>
    public List<int> TakeReports()
    {
        var steps = Host.EventsNamed("NewbieGuide").Select(json =>
        {
            using var doc = JsonDocument.Parse(json);
            return int.Parse(doc.RootElement.GetProperty("step").GetString()!, System.Globalization.CultureInfo.InvariantCulture);
        }).ToList();
        Host.Events.Clear();
        return steps;
    }

    public GuideUIForm Overlay => GuideUIForm.Instance!;
    public static int Words(int steerRow) => GuideManager.Steer(steerRow)!.SteerDesc;
    public void Frame() => Run.World.RunFrame(GameRun.Frame);
    public void Dispose() => Run.Dispose();
}

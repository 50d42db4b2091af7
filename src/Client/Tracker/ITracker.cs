/*
 * Implementations receive events from EventTrackerService, with or without parameters.
 */
namespace Tracker;

/// <summary>One analytics destination.</summary>
public interface ITracker
{
    void Send(string name, List<EventTracker.TrackerData> parameters);
    void Send(string name);
}

namespace Versefold.Platform.Host;

/// <summary>Which methods of which component kinds the host may reach with a message.</summary>
public interface IHostMessagePolicy
{
    bool IsAllowed(string componentKind, string method);
}

namespace Korvane.VUK;

/// <summary>Makes connections to the services of one remote protocol.</summary>
public interface IConnectionFactory
{
    string GetProtocol();

    /// <summary>A deferred of the service at the location.</summary>
    Deferred GetService(ServiceLoc serviceLoc);

    void DisconnectAll();
}

namespace Knockabout.Engine.Services;

/// <summary>Hands an address to the system's browser or file viewer.</summary>
public interface IUrlOpener
{
    /// <summary>True when the address was handed over; a refused or failed address is logged.</summary>
    bool Open(string address);
}

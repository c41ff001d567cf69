namespace Engine;

/// <summary>Opens an address in the system's browser or store application.</summary>
public interface IAddressOpener
{
    void Open(Uri address);
}

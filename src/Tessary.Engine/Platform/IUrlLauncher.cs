namespace Tessary.Engine;

/// <summary>Hands a vetted URL to the system; injectable so tests never start processes.</summary>
public interface IUrlLauncher
{
    void Open(Uri url);
}

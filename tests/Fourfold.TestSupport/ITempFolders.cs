namespace Fourfold.TestSupport;

/// <summary>Whatever hands a test fresh, empty folders it cleans up afterwards (a window fixture, a temporary root).</summary>
public interface ITempFolders
{
    /// <summary>A fresh, empty folder whose name starts with <paramref name="name"/>.</summary>
    string NewDir(string name);
}

namespace Vespal.Scenario;

/// <summary>Something that can delete every save file it owns and stop writing them until the game quits.</summary>
public interface IDeleteAllSaveData
{
    void OnDeleteAllSaveDataAndQuit();
}

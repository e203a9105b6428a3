namespace Korvane.Storage;

/// <summary>Under which generic folders (account, character, save slot, realm, area) an item is saved.</summary>
public enum StorageLevel
{
    None = 0,
    Global = 1,
    Account = 2,
    Character = 3,
    Realm = 4,
    Area = 5,
    RealmGlobal = 6,
    AreaGlobal = 7,
}

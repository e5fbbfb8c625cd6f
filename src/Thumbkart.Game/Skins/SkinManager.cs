using System.Numerics;
using Thumbkart.Game;
using Thumbkart.Karts;
using Thumbkart.Platform;

namespace Thumbkart.Skins;

/// <summary>
/// The catalogue of kart skins and character skins: loads both from the resource store, orders the character
/// skins (the index is the skin's ID), hands out new instances, fits them into karts, and keeps the names of the
/// drivers worn in the current race so that computer karts get drivers nobody else wears.
/// </summary>
public sealed class SkinManager : Behaviour
{
    private string skinPath = "Skins";

    /// <summary>Every kart skin, in resource order.</summary>
    public ObjectTemplate[] allKartSkin = [];

    /// <summary>Every character skin, sorted by objectOrder; index = skin ID.</summary>
    public CharacterSkinScriptableObject[] allCharacterSkin = [];

    /// <summary>Template names of the drivers worn in the current race, once per kart wearing one.</summary>
    public List<string> skinsUsed = new();

    private bool loaded;

    // Loading at creation puts the catalogue ahead of the game flow controller's start, whatever the order
    // the scene's objects were made in.
    protected override void Awake() => LoadSkins();

    // The save manager may have been created after the catalogue loaded; by the start it exists.
    protected override void Start() => ClampSavedSelection();

    /// <summary>Fills both arrays from the resource store; the character skins sorted by objectOrder (not stably).</summary>
    public void LoadSkins()
    {
        allKartSkin = Resources.LoadAll<ObjectTemplate>(skinPath + "/Karts");
        var characters = Resources.LoadAll<CharacterSkinScriptableObject>(skinPath + "/CharacterSkinScriptableObjects");
        Array.Sort(characters, static (a, b) => a.objectOrder.CompareTo(b.objectOrder));
        allCharacterSkin = characters;
        loaded = true;
        ClampSavedSelection();
    }

    public GameObject GetRandomKartSkin()
    {
        EnsureLoaded();
        int index = Random.Range(0, allKartSkin.Length);
        return Instantiate(allKartSkin[index]);
    }

    public CharacterSkinDatas GetCharacterSkin(int ID)
    {
        EnsureLoaded();
        var template = allCharacterSkin[ID].objectPrefab;
        var skin = Instantiate(template).GetComponent<CharacterSkinDatas>()!;
        skinsUsed.Add(template.name);
        skin.gameObject.name = template.name;
        return skin;
    }

    /// <summary>The ID of a driver nobody wears; when every driver is worn, any driver (they may repeat then).</summary>
    public int GetRandomCharacterSkin()
    {
        EnsureLoaded();
        int n = allCharacterSkin.Length;
        bool anyFree = false;
        for (int i = 0; i < n && !anyFree; i++)
        {
            anyFree = !skinsUsed.Contains(allCharacterSkin[i].objectPrefab.name);
        }

        while (true)
        {
            int index = Random.Range(0, n);
            if (!anyFree || !skinsUsed.Contains(allCharacterSkin[index].objectPrefab.name))
            {
                return index;
            }
        }
    }

    /// <summary>Forgets the computer karts' drivers; the player's stays reserved.</summary>
    public void ResetUsedSkinList()
    {
        skinsUsed.Clear();
        var player = GameManagerScript.instance?.playerScript;
        if (player.IsAlive() && player!.characterSkinInformations.IsAlive())
        {
            skinsUsed.Add(player.characterSkinInformations.gameObject.name);
        }
    }

    public void SkinInit(KartController kart)
    {
        var body = kart.kartSkinInformations.transform;
        body.SetParent(kart.skinContainer, false);
        body.localPosition = Vector3.Zero;
        body.localScale = Vector3.One;
        body.localRotation = Quaternion.Identity;
        CharacterSkinInit(kart);
    }

    public void CharacterSkinInit(KartController kart)
    {
        var driver = kart.characterSkinInformations.transform;
        driver.SetParent(kart.kartSkinInformations.characterLocalisation, false);
        driver.localPosition = Vector3.Zero;
        driver.localScale = Vector3.One;
        driver.localRotation = Quaternion.Identity;
    }

    public void ChangeCharacterSkin(int SkinID, KartController kart)
    {
        if (kart.skinContainer.childCount > 0)
        {
            var anchor = kart.kartSkinInformations.characterLocalisation;
            if (anchor.childCount > 0)
            {
                var current = anchor.GetChild(0).gameObject;
                skinsUsed.Remove(current.name);
                Destroy(current);
            }
        }

        if (SkinID == -1)
        {
            SkinID = GetRandomCharacterSkin();
        }

        kart.characterSkinInformations = GetCharacterSkin(SkinID);
        SkinInit(kart);
    }

    // A saved driver ID beyond the catalogue (a shorter catalogue, an edited file) is brought back into range.
    private void ClampSavedSelection()
    {
        var game = GameManagerScript.instance;
        var save = game.IsAlive() && ReferenceEquals(game.Engine, Engine) && game.saveManagerScript.IsAlive()
            ? game.saveManagerScript
            : Engine.FindObjectOfType<SaveManager>(includeInactive: true);
        save?.ClampSkinSelection(allCharacterSkin.Length);
    }

    // Loading at Awake covers the game scene; a catalogue built by hand in a test may be asked first.
    private void EnsureLoaded()
    {
        if (!loaded)
        {
            LoadSkins();
        }
    }
}

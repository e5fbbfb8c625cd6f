using System.Numerics;
using Thumbkart.Content.Tuning;
using Thumbkart.Game;
using Thumbkart.Platform;

namespace Thumbkart.Karts;

/// <summary>
/// Owns the computer karts of a race: creates a fresh set for each new level (random kart body, a driver no one
/// else wears, small random differences in speed and catch-up), lines them up on a staggered grid before each
/// race, and keeps their drivers different from the player's.
/// </summary>
public sealed class IAsManager : Behaviour
{
    /// <summary>The computer karts in grid order; index 0 is the first grid place and the first released.</summary>
    public Ghost[] allIAs = [];

    /// <summary>Distance between neighbouring grid places across the track (world x).</summary>
    public float horizontalGap;

    /// <summary>Distance between grid rows (world z, rows going toward -z).</summary>
    public float verticalGap;

    /// <summary>Grid places per row; at least 1.</summary>
    public int numberPerLine = 1;

    /// <summary>The computer kart template; carries a Ghost.</summary>
    public ObjectTemplate GhostPrefab = null!;

    public void CreateIAs(int number)
    {
        var skins = GameManagerScript.instance.SkinManagerScript;
        for (int i = 0; i < allIAs.Length; i++)
        {
            Destroy(allIAs[i].gameObject);
            skins.ResetUsedSkinList();
        }

        var created = new List<Ghost>(number);
        for (int i = 0; i < number; i++)
        {
            var k = Instantiate(GhostPrefab, transform).GetComponent<Ghost>()!;
            k.kartSkinInformations = skins.GetRandomKartSkin().GetComponent<KartSkinDatas>()!;
            skins.ChangeCharacterSkin(-1, k);
            k.gameObject.name = KartNames.ComputerKartPrefix + i;
            k.frameCounter = i;

            float r = Random.Range(KartTuning.SpeedJitterMin, KartTuning.SpeedJitterMax);
            k.transformSpeed *= r;
            k.rotationSpeed *= r;
            k.rotationSecondarySpeed *= r;

            float q = Random.Range(KartTuning.CheatJitterMin, KartTuning.CheatJitterMax);
            k.distanceCheat *= q;
            k.distanceBeforeCheat *= q;
            created.Add(k);
        }

        allIAs = created.ToArray();

        // Twice: the first pass may turn this node after kart 0 is placed (see ResetIAs).
        ResetIAs();
        ResetIAs();
        CheckDuplicateSkin();
    }

    /// <summary>Every computer kart back on its grid place, parked. Rows are centred on the start marker, odd rows
    /// shifted half a gap toward +x, along the world axes.</summary>
    public void ResetIAs()
    {
        var start = GameManagerScript.instance.levelManagerScript.ActualRoad!.startPosition;
        for (int a = 0; a < allIAs.Length; a++)
        {
            var kart = allIAs[a];
            kart.transform.position = start.position + GridOffset(a, numberPerLine, horizontalGap, verticalGap);
            transform.forward = -start.forward;
            kart.ResetGhost();
        }
    }

    /// <summary>Offset of grid place <paramref name="index"/> from the start marker.</summary>
    public static Vector3 GridOffset(int index, int numberPerLine, float horizontalGap, float verticalGap)
    {
        int b = index / numberPerLine;
        int c = index - b * numberPerLine;
        int p = b % 2;
        float x = horizontalGap * (c - numberPerLine / 2f + 0.5f + 0.5f * p);
        return new Vector3(x, 0f, -b * verticalGap);
    }

    /// <summary>Gives another driver to every computer kart that wears the player's; the kart stays where it is.</summary>
    public void CheckDuplicateSkin()
    {
        var game = GameManagerScript.instance;
        var playerAnchor = game.playerScript.kartSkinInformations.characterLocalisation;
        if (playerAnchor.childCount == 0)
        {
            return;
        }

        string playerDriver = playerAnchor.GetChild(0).gameObject.name;
        for (int i = 0; i < allIAs.Length; i++)
        {
            var kart = allIAs[i];
            var anchor = kart.kartSkinInformations.characterLocalisation;
            if (anchor.childCount > 0 && anchor.GetChild(0).gameObject.name == playerDriver)
            {
                var position = kart.transform.position;
                game.SkinManagerScript.ChangeCharacterSkin(-1, kart);
                kart.transform.position = position;
            }
        }
    }

    public void ActivateIAs()
    {
        for (int i = 0; i < allIAs.Length; i++)
        {
            allIAs[i].canMove = true;
        }
    }

    public void DeactivateIAs()
    {
        for (int i = 0; i < allIAs.Length; i++)
        {
            allIAs[i].canMove = false;
        }
    }
}

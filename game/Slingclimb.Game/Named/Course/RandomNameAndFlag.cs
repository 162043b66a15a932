using System.Numerics;
using Brisvane;
using Brisvane.Engine;
using Brisvane.Framework;
using Slingclimb;

/// <summary>
/// Gives the rival a random display name (from a tab-separated name list, name in the first field)
/// and a random flag (a sprite tag), and keeps the name label over the "Pseudo" anchor. The list
/// is read once and picked from on every attempt.
/// </summary>
public class RandomNameAndFlag : Behaviour
{
    [Authored] public TextAsset? RandoNameTSV;
    [Authored] public TextLabel? textRndName;
    [Authored] public TextLabel? textRndFlag;
    public string[] lineArray = Array.Empty<string>();
    public string[] Result = Array.Empty<string>();
    public readonly int[] flag = { 6, 8, 9, 16, 23, 31, 42, 47, 60, 61, 65, 67, 81, 83, 140, 143, 162, 167, 168, 184, 185 };
    public readonly List<string> names = new();
    public SceneObject? pseudo;
    private string? readText;

    /// <summary>Picks a new name and flag. Also called by the game states on every attempt.</summary>
    public override void HandleStart()
    {
        pseudo = Find(SceneNames.Pseudo);
        if (RandoNameTSV is null)
        {
            Debug.LogError("RandomNameAndFlag: RandoNameTSV (the rival name list) is not set; the rival stays nameless.", this);
        }
        else if (!ReferenceEquals(readText, RandoNameTSV.Text))
        {
            // Read once per list: appending every name again on each attempt kept every line
            // equally likely but grew the list (and the heap) without end.
            readText = RandoNameTSV.Text;
            names.Clear();
            lineArray = readText.Split('\n');
            foreach (var line in lineArray)
            {
                Result = line.Split('\t');
                names.Add(Result[0]);
            }
        }
        if (textRndName is not null && names.Count > 0) textRndName.Text = names.Random();
        if (textRndFlag is not null) textRndFlag.Text = "<sprite index=" + flag.Random() + ">";
    }

    public override void HandleFrame()
    {
        if (!pseudo.IsPresent()) pseudo = Find(SceneNames.Pseudo);
        var cam = World.Rendering.MainCamera;
        if (pseudo is null || textRndName is null || cam is null) return;
        Vector3 s = cam.WorldToScreenPoint(pseudo.Transform.Position);
        // An anchor in the camera's own plane has no screen point: the label stays where it was.
        if (!float.IsFinite(s.X) || !float.IsFinite(s.Y)) return;
        textRndName.Transform.Position = new Vector3(KeepOnScreen(s.X), s.Y, 0f);
    }

    // Room the tag needs either side of its anchor: half the name's box on the left, the other half
    // and the flag beside it on the right. A rival hugging its edge of the wall keeps a readable tag.
    private const float LeftRoom = 160f, RightRoom = 230f;

    private float KeepOnScreen(float x)
    {
        float width = World.Screen.Width;
        return width > LeftRoom + RightRoom ? Math.Clamp(x, LeftRoom, width - RightRoom) : x;
    }
}

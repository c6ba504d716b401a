/*
 * Builds the whole stress scene once, in Awake, as children of its own object: first a centred
 * grid of primitives sharing a small set of materials, then piles of bills instantiated from a
 * template beyond the grid's front and back edges, and last a fountain in the middle. The fields
 * are read only then, so later changes do nothing.
 */
using System.Numerics;
using Tarrowin.Engine.Mathematics;
using Tarrowin.Engine.Rendering;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Desktop.Showcase;

/// <summary>
/// Fills the stress scene when it wakes: a field of mixed primitives with shadows, piles of
/// bills made as copies of one template (so they share its material), and a particle fountain.
/// </summary>
public sealed class ShowcaseStressField : Behaviour
{
    [FieldInfo("Primitives in the field.")]
    public int Primitives = 2000;

    [FieldInfo("Piles of bills.")]
    public int Piles = 4;

    [FieldInfo("Bills in each pile.")]
    public int BillsPerPile = 240;

    [FieldInfo("Particles of the fountain.")]
    public int Particles = 200;

    [FieldInfo("Metres between the field's primitives.")]
    public float Spacing = 0.55f;

    private static readonly PrimitiveMesh[] Shapes = [PrimitiveMesh.Cube, PrimitiveMesh.Sphere, PrimitiveMesh.Cylinder, PrimitiveMesh.Capsule, PrimitiveMesh.Cone];
    private static readonly string[] Palette = ["#ff6b6b", "#ffd93d", "#6bcb77", "#4d96ff", "#c77dff", "#ff9f1c", "#2ec4b6", "#f4f1de"];

    protected override void Awake()
    {
        var materials = new Material[Palette.Length];
        for (int i = 0; i < materials.Length; i++)
            materials[i] = new Material($"Stress {i}") { MainColor = Color.FromHex(Palette[i]), HighlightColor = i % 3 == 0 ? new Color(1, 1, 1, 0.8f) : Color.Clear };

        // For 2000 primitives this gives 40 columns and, rounding up, 50 rows. At least one column
        // keeps the division below valid when there are no primitives.
        int columns = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(Primitives * 0.8f)));
        int rows = (Primitives + columns - 1) / columns;
        var origin = new Vector3(-(columns - 1) * Spacing / 2, 0, -(rows - 1) * Spacing / 2);
        for (int i = 0; i < Primitives; i++)
        {
            var obj = new SceneObject($"Shape {i}");
            obj.Transform.SetParent(Transform, false);
            var shape = Shapes[i % Shapes.Length];
            float s = Spacing * 0.6f;
            obj.Transform.LocalScale = shape == PrimitiveMesh.Capsule ? new Vector3(s, s * 0.5f, s) : new Vector3(s);
            obj.Transform.LocalPosition = origin + new Vector3(i % columns * Spacing, s * 0.5f, i / columns * Spacing);
            obj.Transform.LocalRotation = Rotations.FromEuler(0, i * 37 % 360, 0);
            var mr = obj.AddComponent<MeshRenderer>();
            mr.Mesh = shape;
            // Seven shares no factor with the eight materials, so the index visits them all (0, 7,
            // 6, 5 and on), and a shape and colour pair repeats only after 40 objects.
            mr.SharedMaterial = materials[i * 7 % materials.Length];
            mr.BlobShadow = true;
        }

        var bill = SceneObject.CreateTemplate("Cash");
        bill.Transform.LocalScale = new Vector3(0.5f, 0.05f, 0.26f);
        var billRenderer = bill.AddComponent<MeshRenderer>();
        billRenderer.SharedMaterial = new Material("Cash") { MainColor = Color.FromHex("#5cb85c"), HighlightColor = new Color(0.85f, 1f, 0.85f, 0.7f) };
        billRenderer.BlobShadow = true;
        // Half the grid's depth plus a 1.5 margin: 49 * 0.55 / 2 + 1.5 is 14.975 with the
        // defaults.
        float half = (rows - 1) * Spacing / 2 + 1.5f;
        for (int p = 0; p < Piles; p++)
        {
            var pile = new SceneObject($"Pile {p}");
            pile.Transform.SetParent(Transform, false);
            // Even piles go left and odd ones right; the first two stand at the negative Z edge,
            // later ones at the positive.
            float x = (p % 2 == 0 ? -1 : 1) * ((columns - 1) * Spacing / 4);
            pile.Transform.LocalPosition = new Vector3(x, 0, p < 2 ? -half : half);
            for (int b = 0; b < BillsPerPile; b++)
            {
                var copy = World.Instantiate(bill, pile.Transform);
                int column = b % 6;
                // Each layer is two bills along X by three along Z, and b / 6 is a whole layer
                // number. Bill 8 is column 2 of layer 1, at (0, 0.085, 0.3). The 0.055 step
                // exceeds the bill's 0.05 Y scale.
                copy.Transform.LocalPosition = new Vector3(column % 2 * 0.55f, 0.03f + b / 6 * 0.055f, column / 2 * 0.3f);
            }
        }

        var fountain = new SceneObject("Fountain");
        fountain.Transform.SetParent(Transform, false);
        fountain.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        fountain.SetActive(false); // sized before it wakes
        // ShowcaseFountain allocates its arrays in Awake, so the count has to be set before the
        // object is activated.
        fountain.AddComponent<ShowcaseFountain>().MaxParticles = Particles;
        fountain.SetActive(true);
    }
}

using System.Collections;
using System.Numerics;
using Qmx.Engine;
using Qmx.Engine.Assets;
using Qmx.Engine.Tweens;
using Qmx.Engine.UI;
using Qmx.Scripting;

namespace Qmx.Shell.Cards;

/// <summary>
/// A card bent open by dragging anywhere on the screen. The card is a flat grid mesh; its material's shader
/// bends it by the named parameters written here and blends in the face. A drag sideways bends it from the
/// left ("_PosX") or right ("_Pos_X") edge, a drag up or down from the bottom ("_PosZ") or top ("_Pos_Z");
/// a release springs it back flat. Once a bend reaches its end value the card flips: "_Lerp" runs to 1 over
/// <see cref="endTime"/>, the final face <see cref="t3"/> takes over and the notifier function is called.
/// </summary>
public abstract class CardBend : Component
{
    public const string MainTex = "_MainTex", SecTex = "_SecTex", Radius = "_Radius", PosHeight = "_PosHeight",
        PosXMax = "_PosXMax", PosZMax = "_PosZMax", PosX = "_PosX", Pos_X = "_Pos_X", PosZ = "_PosZ", Pos_Z = "_Pos_Z", Lerp = "_Lerp";

    public Texture? t, t2, t3;
    public int sizeX = 20, sizeY = 30;
    public float radius = 0.6f;
    public float height = 1f;
    public float endScaleX = 3f, endScaleY = 3f;
    public float endTime = 0.5f;
    public string m_strNotifierLuaFunc = "";

    public Material? m_Material;
    public float m_MaxX, m_MaxZ;
    public bool m_MouseStartMove;
    public Vector3 m_InitMousePos;
    public bool m_End;

    private Routine? _flip;

    /// <summary>The grid the card is drawn with (built before the first frame).</summary>
    public Mesh? CardMesh { get; private set; }

    public void Begin(Texture? trans1, Texture? trans2, Texture? trans3, string? callFunc, int sizeXX, int sizeYY,
        float scaleX, float scaleY, float time)
    {
        t = trans1;
        t2 = trans2;
        t3 = trans3;
        sizeX = sizeXX;
        sizeY = sizeYY;
        endScaleX = scaleX;
        endScaleY = scaleY;
        endTime = time;
        m_strNotifierLuaFunc = callFunc ?? "";
        m_End = false;
        // A flip still running belongs to the card dealt before; it must not finish over this one.
        StopRoutine(_flip);
        _flip = null;
        if (m_Material is not null)
        {
            m_Material.SetTexture(MainTex, t);
            InitValue();
        }
    }

    /// <summary>The card flat again: no bend, the face texture in place, no blend.</summary>
    public void InitValue()
    {
        if (m_Material is null)
            return;
        m_Material.SetTexture(SecTex, t2);
        m_Material.SetFloat(Pos_X, 0);
        m_Material.SetFloat(PosZ, 0);
        m_Material.SetFloat(Pos_Z, 0);
        m_Material.SetFloat(PosX, 0);
        m_Material.SetFloat(Lerp, 0);
    }

    protected override void Start()
    {
        CardMesh = CardBendMesh.Build(sizeX, sizeY);
        var filter = GetComponent<MeshFilter>() ?? AddComponent<MeshFilter>();
        filter.Mesh = CardMesh;
        m_Material = OwnMaterial();
        if (m_Material is null)
        {
            Log.Warning($"Card bend on \"{Name}\" has no material to bend with");
            return;
        }
        m_Material.SetTexture(MainTex, t);
        m_Material.SetTexture(SecTex, t2);
        m_Material.SetFloat(Radius, radius);
        m_Material.SetFloat(PosHeight, height);
        m_MaxX = 0;
        m_MaxZ = 0;
        foreach (var v in CardMesh.Vertices)
        {
            m_MaxX = Math.Max(m_MaxX, v.X);
            m_MaxZ = Math.Max(m_MaxZ, v.Z);
        }
        m_Material.SetFloat(PosXMax, m_MaxX);
        m_Material.SetFloat(PosZMax, m_MaxZ);
        InitValue();
    }

    // The object's own copy of its material: a 3D renderer's, or the mesh graphic's in a canvas.
    private Material? OwnMaterial()
    {
        if (GetComponent<Renderer>() is { } renderer)
            return renderer.Material;
        if (GetComponent<Graphic>() is { Material: { } shared } graphic)
            return graphic.Material = new Material(shared) { Name = shared.Name + " (Instance)" };
        return null;
    }

    protected override void Update()
    {
        var input = World.Input;
        if (input.GetMouseButton(0))
        {
            float w = Math.Max(1, World.Device.ScreenWidth), h = Math.Max(1, World.Device.ScreenHeight);
            var p = new Vector3(input.MousePosition.X / w, input.MousePosition.Y / h, 0);
            if (!m_MouseStartMove)
            {
                m_MouseStartMove = true;
                m_InitMousePos = p;
            }
            else if (!m_End)
            {
                Bend(p - m_InitMousePos);
            }
            if (m_MouseStartMove && !m_End && ReachedEnd())
                StartFlip();
        }
        if (input.GetMouseButtonUp(0) && !m_End)
        {
            InitValue();
            m_MouseStartMove = false;
        }
    }

    /// <summary>Bends by a pointer movement of <paramref name="d"/> screen fractions from the press.</summary>
    private void Bend(Vector3 d)
    {
        if (m_Material is null)
            return;
        if (MathF.Abs(d.X) > MathF.Abs(d.Y))
        {
            if (d.X > 0)
            {
                InitValue();
                m_Material.SetFloat(PosX, Math.Clamp(10 * Math.Min(d.X, 1), 0, endScaleX));
            }
            else if (d.X < 0)
            {
                InitValue();
                m_Material.SetFloat(Pos_X, Math.Clamp(-10 * Math.Max(d.X, -1), 0, endScaleX));
            }
        }
        else if (d.Y > 0)
        {
            InitValue();
            m_Material.SetFloat(PosZ, Math.Clamp(10 * Math.Min(d.Y, 1) / 1.5f, 0, endScaleY));
        }
        else if (d.Y < 0)
        {
            InitValue();
            m_Material.SetFloat(Pos_Z, Math.Clamp(-10 * Math.Max(d.Y, -1) / 1.5f, 0, endScaleY));
        }
    }

    private bool ReachedEnd() => m_Material is { } m
        && (m.GetFloat(PosZ) == endScaleY || m.GetFloat(Pos_Z) == endScaleY || m.GetFloat(PosX) == endScaleX || m.GetFloat(Pos_X) == endScaleX);

    private void StartFlip()
    {
        InitValue();
        m_End = true;
        StopRoutine(_flip);
        _flip = StartRoutine(Flip());
    }

    /// <summary>"_Lerp" from 0 to 1 over <see cref="endTime"/> of game time, eased; then the final face and the notifier.</summary>
    private IEnumerator Flip()
    {
        for (float elapsed = 0; elapsed < endTime;)
        {
            m_Material?.SetFloat(Lerp, FlipEase(elapsed / endTime));
            yield return null;
            elapsed += (float)World.Time.DeltaTime;
        }
        m_Material?.SetFloat(Lerp, 1);
        _flip = null;
        InitValue();
        m_Material?.SetTexture(MainTex, t3);
        if (!string.IsNullOrEmpty(m_strNotifierLuaFunc))
            ScriptCallbacks.Call(m_strNotifierLuaFunc);
    }

    /// <summary>The flip's easing: the tween library's default, quick at first and settling at the end.</summary>
    public static float FlipEase(float t) => Easing.Evaluate(Easing.Default, Math.Clamp(t, 0, 1));
}

/// <summary>The bending card the UI API's <c>Qmx_BeginRubCard</c> starts.</summary>
public sealed class Qmx_CreatCard : CardBend;

/// <summary>The same bending card under the name other screens use.</summary>
public sealed class CreatCard : CardBend;

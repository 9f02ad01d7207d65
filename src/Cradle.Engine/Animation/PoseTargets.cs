using System.Numerics;
using Cradle.Engine.Scene;

namespace Cradle.Engine.Animation;

/// <summary>
/// The node properties a set of clips drives below one root, with the rest pose taken when each was first
/// bound, and the per-frame blend sums. Built when clips are bound, reused every frame.
/// </summary>
internal sealed class PoseTargets
{
    private readonly List<Node> m_Nodes = [];
    private readonly List<AnimatedProperty> m_Props = [];
    private readonly List<int> m_Offsets = [];
    private readonly List<Vector4> m_Rest = [];
    private Vector4[] m_Sum = [];
    private float[] m_Weight = [];
    private float[] m_LayerSum = [];
    private float[] m_Remaining = [];

    public int Count => m_Nodes.Count;

    public void Clear()
    {
        m_Nodes.Clear();
        m_Props.Clear();
        m_Offsets.Clear();
        m_Rest.Clear();
    }

    /// <summary>Target indices of the clip's curves below <paramref name="root"/>; -1 for paths that name no node.</summary>
    public int[] Bind(Node root, AnimationClip clip)
    {
        var curves = clip.Curves;
        var result = new int[curves.Count];
        for (int i = 0; i < curves.Count; i++)
        {
            Node? node = NodePath.Resolve(root, curves[i].Path);
            result[i] = node == null ? -1 : IndexOf(node, curves[i].Property, curves[i].WeightOffset);
        }
        if (m_Sum.Length < m_Nodes.Count)
        {
            m_Sum = new Vector4[m_Nodes.Count];
            m_Weight = new float[m_Nodes.Count];
            m_LayerSum = new float[m_Nodes.Count];
            m_Remaining = new float[m_Nodes.Count];
        }
        return result;
    }

    public bool AnyDestroyed()
    {
        for (int i = 0; i < m_Nodes.Count; i++)
        {
            if (m_Nodes[i].IsDestroyed)
            {
                return true;
            }
        }
        return false;
    }

    public void BeginBlend()
    {
        Array.Clear(m_Sum, 0, m_Nodes.Count);
        Array.Clear(m_Weight, 0, m_Nodes.Count);
        Array.Fill(m_Remaining, 1f, 0, m_Nodes.Count);
    }

    // Layers, highest first: a layer takes what weight its states have on a property, up to what the
    // layers above left of it; the rest goes on down.
    public void BeginLayer() => Array.Clear(m_LayerSum, 0, m_Nodes.Count);

    public void AddLayerWeight(int target, float weight) => m_LayerSum[target] += weight;

    public float LayerScale(int target)
    {
        float sum = m_LayerSum[target];
        return sum > m_Remaining[target] ? m_Remaining[target] / sum : 1f;
    }

    public void EndLayer()
    {
        for (int i = 0; i < m_Nodes.Count; i++)
        {
            m_Remaining[i] = Math.Max(0, m_Remaining[i] - m_LayerSum[i]);
        }
    }

    public void Add(int target, Vector4 value, float weight)
    {
        if (m_Props[target] == AnimatedProperty.Rotation && m_Weight[target] > 0 && Vector4.Dot(m_Sum[target], value) < 0)
        {
            // q and -q are one rotation; sum them on the same hemisphere.
            value = -value;
        }
        m_Sum[target] += value * weight;
        m_Weight[target] += weight;
    }

    /// <summary>Writes each driven property: the weighted mean, topped up with the rest pose below a total weight of 1.</summary>
    public void Apply()
    {
        for (int i = 0; i < m_Nodes.Count; i++)
        {
            float w = m_Weight[i];
            if (w <= 0)
            {
                continue;
            }
            if (w < 1)
            {
                Add(i, m_Rest[i], 1 - w);
                w = 1;
            }
            Write(m_Nodes[i], m_Props[i], m_Sum[i] / w, m_Offsets[i]);
        }
    }

    public static void Write(Node node, AnimatedProperty prop, Vector4 v, int offset = 0)
    {
        switch (prop)
        {
            case AnimatedProperty.Weights:
                MorphWeights.Write(node, offset, v);
                break;
            case AnimatedProperty.Position:
                node.LocalPosition = new Vector3(v.X, v.Y, v.Z);
                break;
            case AnimatedProperty.Scale:
                node.LocalScale = new Vector3(v.X, v.Y, v.Z);
                break;
            default:
                node.LocalRotation = Quaternion.Normalize(new Quaternion(v.X, v.Y, v.Z, v.W));
                break;
        }
    }

    private int IndexOf(Node node, AnimatedProperty prop, int offset)
    {
        for (int i = 0; i < m_Nodes.Count; i++)
        {
            if (m_Nodes[i] == node && m_Props[i] == prop && m_Offsets[i] == offset)
            {
                return i;
            }
        }
        m_Nodes.Add(node);
        m_Props.Add(prop);
        m_Offsets.Add(offset);
        m_Rest.Add(prop switch
        {
            AnimatedProperty.Weights => MorphWeights.Read(node, offset),
            AnimatedProperty.Position => new Vector4(node.LocalPosition, 0),
            AnimatedProperty.Scale => new Vector4(node.LocalScale, 0),
            _ => new Vector4(node.LocalRotation.X, node.LocalRotation.Y, node.LocalRotation.Z, node.LocalRotation.W),
        });
        return m_Nodes.Count - 1;
    }
}

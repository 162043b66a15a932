namespace Brisvane.Engine;

/// <summary>
/// State bookkeeping per layer: each layer has named states (identified by the hash of their
/// name) and one current state, changed by <see cref="Play(int, int)"/>.
/// </summary>
public sealed class Animator : Behaviour
{
    /// <summary>One layer of states (authored data; the current state lives on the animator).</summary>
    public sealed class Layer
    {
        public Layer(string name, params string[] states)
        {
            Name = name;
            States = states;
        }

        public string Name { get; }

        public IReadOnlyList<string> States { get; }
    }

    [Authored] private List<Layer> layers = new();
    private int[] current = Array.Empty<int>();
    private float[] stateTime = Array.Empty<float>();

    public IReadOnlyList<Layer> Layers => layers;

    /// <summary>Adds a layer after the others; its first state is its current one.</summary>
    public void AddLayer(Layer layer)
    {
        if (layer is null)
        {
            Log.Error($"Animator on {Name} was given no layer; it was ignored.", this);
            return;
        }
        layers.Add(layer);
    }

    public event Action<int, int>? StateChanged;

    /// <summary>The hash the animator uses for a state name (stable across runs).</summary>
    public static int StringToHash(string name)
    {
        unchecked
        {
            uint h = 2166136261;
            foreach (char c in name) h = (h ^ c) * 16777619;
            return (int)h;
        }
    }

    public bool HasState(int layer, int stateHash) =>
        (uint)layer < (uint)layers.Count && layers[layer].States.Any(s => StringToHash(s) == stateHash);

    /// <summary>Enters a state of a layer. An unknown state or layer is reported and changes nothing.</summary>
    public void Play(int stateHash, int layer = 0)
    {
        if (!HasState(layer, stateHash))
        {
            Log.Warning($"Animator on {Name} has no state {stateHash} on layer {layer}.", this);
            return;
        }
        EnsureState();
        current[layer] = stateHash;
        stateTime[layer] = 0f;
        StateChanged?.Invoke(layer, stateHash);
    }

    public void Play(string stateName, int layer = 0) => Play(StringToHash(stateName), layer);

    public int GetCurrentStateHash(int layer)
    {
        EnsureState();
        return (uint)layer < (uint)current.Length ? current[layer] : 0;
    }

    /// <summary>Scaled seconds since the layer entered its current state.</summary>
    public float GetStateTime(int layer)
    {
        EnsureState();
        return (uint)layer < (uint)stateTime.Length ? stateTime[layer] : 0f;
    }

    private void EnsureState()
    {
        if (current.Length == layers.Count) return;
        var old = current;
        current = new int[layers.Count];
        stateTime = new float[layers.Count];
        for (int i = 0; i < current.Length; i++)
            current[i] = i < old.Length ? old[i] : layers[i].States.Count > 0 ? StringToHash(layers[i].States[0]) : 0;
    }

    public override void HandleFrame()
    {
        EnsureState();
        float dt = Time.DeltaTime;
        for (int i = 0; i < stateTime.Length; i++) stateTime[i] += dt;
    }
}

using Brisvane.Engine;
using Brisvane.Framework;

namespace Brisvane.Modules;

/// <summary>Plays a randomly chosen animator state of a layer, at creation or on request; every candidate has the same chance.</summary>
public class RandomAnimation : Behaviour
{
    /// <summary>One candidate state: its layer, its name (editor data) and the hash it is played by.</summary>
    public class AnimationStateInfo
    {
        public int layerIndex;
        public string stateName = "";
        public int stateHash;

        public AnimationStateInfo() { }

        public AnimationStateInfo(int layerIndex, string stateName, int stateHash)
        {
            this.layerIndex = layerIndex;
            this.stateName = stateName ?? "";
            this.stateHash = stateHash;
        }

        /// <summary>The candidate for a state name, hashed the way the animator hashes it.</summary>
        public AnimationStateInfo(int layerIndex, string stateName) : this(layerIndex, stateName, Animator.StringToHash(stateName ?? "")) { }
    }

    [Authored] public Animator? animator;
    [Authored] public bool playRandomAnimOnAwake = true;
    [Authored] public int layerIndex;
    [Authored] public List<AnimationStateInfo> states = new();

    // Candidates of the layer being played, reused so a pick allocates nothing.
    private readonly List<AnimationStateInfo> candidates = new();

    private Animator? Animator
    {
        get => animator;
        set => animator = value;
    }

    public override void HandleCreate()
    {
        Debug.Assert(Animator is not null, $"{nameof(RandomAnimation)} on {Name} has no animator to drive.", this);
        if (playRandomAnimOnAwake) PlayRandomAnimation(layerIndex);
    }

    /// <summary>Editor step: an empty animator field takes the object's own animator.</summary>
    public virtual void HandleValidate()
    {
        if (Animator is null) Animator = GetComponent<Animator>();
    }

    /// <summary>Plays a random state of <see cref="layerIndex"/>.</summary>
    public void PlayRandomAnimation() => PlayRandomAnimation(layerIndex);

    /// <summary>Plays a random state of the layer; false, with the animator untouched, when the layer has no candidate.</summary>
    public bool PlayRandomAnimation(int layerIndex)
    {
        candidates.Clear();
        if (states is not null)
            foreach (var state in states)
                if (state is not null && state.layerIndex == layerIndex) candidates.Add(state);
        if (candidates.Count == 0) return false;

        var picked = candidates.Random();
        candidates.Clear();
        var target = Animator;
        if (!target.IsPresent()) return false;
        target.Play(picked.stateHash, layerIndex);
        return true;
    }

    // Editor validation of layerIndex; the editor shows "Layer index is invalid. Don't forget to refresh states." otherwise.
    private bool IsValidLayerIndex(int newLayerIndex)
    {
        if (states is null) return false;
        foreach (var state in states)
            if (state is not null && state.layerIndex == newLayerIndex) return true;
        return false;
    }

    // Editor notification when the animator field changes; nothing to do at run time.
    private void OnAnimatorValueChanged() { }
}

using Knockabout.Game.Characters;

namespace Knockabout.Game.Monsters;

/// <summary>
/// While the player controls a character, counts down and then sends a monster after it from the spawn
/// point nearest to it; one at a time, the next countdown starting once the last monster is gone.
/// </summary>
public sealed class MonsterSpawner : Behaviour
{
    // scene settings
    public List<MonsterSpawnPoint> _spawnPoints = new();
    public float _spawnDelay = 60f;
    public Monster? _monsterTemplate;

    public Monster? _currentMonster;
    public float _elapsedTime;
    public bool _isStarterd;
    public FightMover? _target;
    public CharacterHealth? _characterHealth;

    public event Action? StartSpawned;
    public event Action<float>? TimeReporting;
    public event Action? EndSpawning;

    /// <summary>The character monsters are sent after, while one is remembered.</summary>
    public CharacterHealth? Hunted => _characterHealth;

    public bool IsCounting => _isStarterd;

    private bool MonsterAlive => _currentMonster is { IsDestroyed: false };

    public void StartSpawn(CharacterHealth characterHealth)
    {
        if (MonsterAlive)
        {
            _characterHealth = characterHealth;
            _target = MoverOf(characterHealth);
            _currentMonster!.SetTarget(characterHealth);
            return;
        }
        _isStarterd = true;
        _characterHealth = characterHealth;
        _elapsedTime = _spawnDelay;
        _target = MoverOf(characterHealth);
        StartSpawned?.Invoke();
    }

    public void Stop()
    {
        _target = null;
        _characterHealth = null;
        _isStarterd = false;
        _elapsedTime = _spawnDelay;
        EndSpawning?.Invoke();
    }

    private static FightMover? MoverOf(CharacterHealth health) => health.GetComponent<CharacterBootstrap>()?.FightMover;

    protected override void Update()
    {
        if (_characterHealth is { IsDestroyed: false } && !MonsterAlive && !_isStarterd)
            StartSpawn(_characterHealth);
        if (!_isStarterd)
            return;
        _elapsedTime -= Time.deltaTime;
        TimeReporting?.Invoke(_elapsedTime);
        if (_elapsedTime > 0f)
            return;
        Spawn();
        _isStarterd = false;
        _elapsedTime = _spawnDelay;
        EndSpawning?.Invoke();
    }

    private void Spawn()
    {
        if (_monsterTemplate is null || _characterHealth is null || _characterHealth.IsDestroyed)
            return;
        var from = _target is { IsDestroyed: false } mover ? mover.Body.position : _characterHealth.transform.position;
        MonsterSpawnPoint? best = null;
        var bestDistance = float.PositiveInfinity;
        foreach (var point in _spawnPoints)
        {
            if (point is null || point.IsDestroyed)
                continue;
            var d = Vector3.Distance(from, point.transform.position);
            if (d < bestDistance)
            {
                best = point;
                bestDistance = d;
            }
        }
        if (best is null)
        {
            Log.Warning($"'{name}' has no spawn point; no monster came.");
            return;
        }
        _currentMonster = Instantiate(_monsterTemplate, best.transform.position, Quaternion.Identity);
        // the registry counts and lists it like one from the catalogue, so control changes reach it too
        if (_currentMonster.GetComponent<Core.CreatbleObject>() is { } creatble)
            FindObjectOfType<Core.ObjectContainer>()?.Add(creatble);
        _currentMonster.SetTarget(_characterHealth);
    }
}

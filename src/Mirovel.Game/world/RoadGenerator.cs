using System.Numerics;
using Mirovel.Engine;

namespace Mirovel.Game;

/// <summary>
/// Builds the endless road: a pool of ten clones of the chunk template laid end to end along +z, 8 units
/// apart. Each physics step adds at most one chunk at the front and frees those left more than 20 units
/// behind this component's node, which travels with the bus. Nothing is created or destroyed after the pool.
/// </summary>
public sealed class RoadGenerator : Component
{
    public enum EnvironmentType
    {
        City = 0,
        Urban = 1,
        Country = 2,
        StLouis = 3,
        Max = 4,
    }

    public const int CHUNK_SIZE = 8;
    public const int CHUNK_POOL_SIZE = 10;
    public const float m_deleteDistance = 20f;
    public const int m_environmentChangeCount = 30;

    /// <summary>The order in which the surroundings follow one another; starts again after the last.</summary>
    public static readonly EnvironmentType[] s_environmentCycle =
    {
        EnvironmentType.City,
        EnvironmentType.Urban,
        EnvironmentType.Country,
        EnvironmentType.StLouis,
        EnvironmentType.Urban,
    };

    /// <summary>Where the first chunk is placed; every chunk takes its x and y.</summary>
    public Node? m_roadStart;

    /// <summary>The chunk template the pool clones.</summary>
    public Node? m_roadChunkModel;

    /// <summary>Every this many chunks the difficulty rises by one; the Luck upgrade lengthens it.</summary>
    public int m_difficultyIncreaseStep = 8;

    [RuntimeState]
    public Node? m_lastAddedRoadChunk;

    /// <summary>Serial number of the chunk added last in this run (1 for the first).</summary>
    public static int s_totalChunksAdded;

    /// <summary>Difficulty given to the next chunk.</summary>
    [RuntimeState]
    public int m_currentDifficulty = 1;

    /// <summary>Index into <see cref="s_environmentCycle"/> of the surroundings at the road's front.</summary>
    [RuntimeState]
    public int m_currentEnvironment;

    [RuntimeState]
    public int m_nextBusStop;

    public int m_nextBusStop_min = 15;
    public int m_nextBusStop_max = 25;

    [RuntimeState]
    public int m_nextRepairStore;

    public int m_nextRepairStore_min = 15;
    public int m_nextRepairStore_max = 30;

    /// <summary>The pool in the order the clones were made, each with its in-use flag.</summary>
    private readonly List<PooledChunk> m_chunkPool = new(CHUNK_POOL_SIZE);

    private sealed class PooledChunk(Node chunk, RoadChunkController controller)
    {
        public readonly Node Chunk = chunk;
        public readonly RoadChunkController Controller = controller;
        public bool InUse;
    }

    /// <summary>The pool's chunks in the order they were made, with their in-use flags.</summary>
    public IEnumerable<(Node Chunk, bool InUse)> Pool => m_chunkPool.Select(p => (p.Chunk, p.InUse));

    /// <summary>Serial number of the first chunk laid; above 1 the road starts as if the chunks before had been driven.</summary>
    public int m_startChunk = 1;

    protected override void OnCreated()
    {
        s_totalChunksAdded = 0;
        RunHooks.InitLetters();
        if (m_startChunk > 1)
        {
            StartAtChunk(m_startChunk);
        }

        if (m_roadChunkModel == null)
        {
            Runtime.Log.Error("RoadGenerator: no chunk template is set; the road stays empty.");
            return;
        }

        for (var i = 0; i < CHUNK_POOL_SIZE; i++)
        {
            // Beside the template, so the clones belong to the road's scene.
            var clone = Runtime.Instantiate(m_roadChunkModel, m_roadChunkModel.Parent);
            clone.SetActive(true);
            m_chunkPool.Add(new PooledChunk(clone, clone.GetComponent<RoadChunkController>()!));
            foreach (var car in clone.GetComponentsInChildren<AIVehiculeController>(includeInactive: true))
            {
                car.PrepareColours();
            }
        }
    }

    protected override void OnFirstFrame()
    {
        if (GameState.s_gameMode != Mode.DailyRace)
        {
            var luck = PersistentGarage.GetUpgradeLevel(garagecontroller.GetSelectedCarRapide().m_name,
                PersistentGarage.UpgradeType.Luck);
            m_difficultyIncreaseStep += luck - 1;
        }

        ScheduleNextBusStop();
        ScheduleNextRepairStore();

        AddChunk();
        CompleteRoad();
        AddChunk();
        AddChunk();

        OnInitDone();
    }

    protected override void OnPhysicsStep()
    {
        CompleteRoad();
        FreeOldChunks();
    }

    /// <summary>
    /// Lets the road begin at chunk <paramref name="serial"/> instead of chunk 1, as if the chunks before it had
    /// been driven: the serial counter, surroundings and difficulty are those chunk <paramref name="serial"/>
    /// would get. For development (the desktop's --start-chunk); call after creation, before the first frame.
    /// </summary>
    public void StartAtChunk(int serial)
    {
        var driven = Math.Max(0, serial - 1);
        s_totalChunksAdded = driven;
        m_currentEnvironment = driven / m_environmentChangeCount % s_environmentCycle.Length;
        m_currentDifficulty = 1 + driven / m_difficultyIncreaseStep;
    }

    /// <summary>The first free chunk in pool order, or null when all ten are in use.</summary>
    public Node? GetAvailableChunk()
    {
        var entry = GetAvailableEntry();
        return entry?.Chunk;
    }

    private PooledChunk? GetAvailableEntry()
    {
        foreach (var entry in m_chunkPool)
        {
            if (!entry.InUse)
            {
                return entry;
            }
        }

        return null;
    }

    /// <summary>Adds one chunk when one is free.</summary>
    public void CompleteRoad()
    {
        if (GetAvailableEntry() != null)
        {
            AddChunk();
        }
    }

    /// <summary>Lays one chunk at the front of the road: type, difficulty, layout, surroundings, then position.</summary>
    public void AddChunk()
    {
        var entry = GetAvailableEntry();
        if (entry == null)
        {
            return; // only called when one is free
        }

        s_totalChunksAdded++;
        var n = s_totalChunksAdded;

        entry.InUse = true;
        var chunk = entry.Controller;

        RoadChunkController.ChunkType type;
        if (m_lastAddedRoadChunk == null)
        {
            type = RoadChunkController.ChunkType.Start;
        }
        else
        {
            var busStop = m_nextBusStop--;
            if (busStop == 0)
            {
                type = RoadChunkController.ChunkType.BusStop;
                ScheduleNextBusStop();
            }
            else
            {
                var repairStore = m_nextRepairStore--;
                if (repairStore == 0)
                {
                    type = RoadChunkController.ChunkType.RepairStore;
                    ScheduleNextRepairStore();
                }
                else
                {
                    type = RoadChunkController.ChunkType.Normal;
                }
            }
        }

        chunk.m_type = type;
        chunk.m_difficulty = m_currentDifficulty;
        chunk.EnableOneCollectibleLayouts();

        var next = m_currentEnvironment;
        if (n % m_environmentChangeCount == 0)
        {
            next = m_currentEnvironment + 1;
            if (next == s_environmentCycle.Length)
            {
                next = 0;
            }
        }

        chunk.SetEnvironment(s_environmentCycle[m_currentEnvironment], s_environmentCycle[next]);

        var position = GetNextChunkPosition();
        entry.Chunk.Position = new Vector3(m_roadStart!.Position.X, position.Y, position.Z);
        m_lastAddedRoadChunk = entry.Chunk;

        if (n % m_difficultyIncreaseStep == 0)
        {
            m_currentDifficulty++;
        }

        m_currentEnvironment = next;
    }

    /// <summary>Frees every chunk whose z lies more than 20 units behind this node; freed chunks stay where they are.</summary>
    public void FreeOldChunks()
    {
        var z = Node.Position.Z;
        foreach (var entry in m_chunkPool)
        {
            if (entry.Chunk.Position.Z + m_deleteDistance < z)
            {
                entry.InUse = false;
            }
        }
    }

    public Vector3 GetNextChunkPosition()
    {
        var start = m_roadStart!.Position;
        if (m_lastAddedRoadChunk == null)
        {
            return start;
        }

        return new Vector3(start.X, start.Y, m_lastAddedRoadChunk.Position.Z + CHUNK_SIZE);
    }

    public void ScheduleNextBusStop() => m_nextBusStop = DailyRace.RandomRange(m_nextBusStop_min, m_nextBusStop_max);

    public void ScheduleNextRepairStore() =>
        m_nextRepairStore = DailyRace.RandomRange(m_nextRepairStore_min, m_nextRepairStore_max);

    /// <summary>The first road is built: the loading screen, when there is one, may finish.</summary>
    public void OnInitDone()
    {
        var loading = Runtime.FindWithTag(GameTags.LoadingUICanvas);
        loading?.SendMessage(MessageNames.OnGameReady);
    }

    public static int GetCurrentChunkId() => s_totalChunksAdded;
}

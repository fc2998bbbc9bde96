/*
 * Holds the schema as a list of SQL steps, plus two rewriting functions for data changes that need
 * C# code. MigrationRunner walks the list, skips versions already in schema_migrations, fills in
 * the identity placeholder for the engine, then runs a step's SQL, its rewrite if there is one,
 * and the insert of its version in a single transaction. A rewrite therefore sees the tables and
 * columns its own step has just made, and a failure in it undoes that step's SQL too. Later steps
 * build on earlier ones: the ledger step copies from currencies, and the counter step counts
 * match_tickets.
 */
using System.Data.Common;
using System.Globalization;
using Dapper;
using Ludo.Server.Backend.Accounts;

namespace Ludo.Server.Backend.Storage;

/// <summary>
/// The schema, as numbered steps applied in order and never edited once released: add a new step instead.
/// Times are Unix milliseconds (UTC) so both engines store them the same way. "{{identity}}" stands for an
/// auto-numbered primary key column.
/// </summary>
internal static class Migrations
{
    /// <summary>A schema step; <paramref name="Rewrite"/>, when given, then changes rows in the same transaction.</summary>
    public sealed record Step(int Version, string Name, string Sql, Func<DbConnection, DbTransaction, MigrationServices, Task>? Rewrite = null);

    /// <summary>What a rewriting step may use.</summary>
    public sealed record MigrationServices(CustomIdHasher CustomIds);

    /// <summary>
    /// The runner filters this list by version but does not sort it, so list order is the order of
    /// application, and a step that reuses a recorded version would be skipped as done. Step 5
    /// opens the ledger from the balances: a balance of 250 becomes one row with amount 250 and
    /// created_at 0, and the primary key of currencies keeps these rows distinct under ledger_once.
    /// Step 6 needs the ad_campaigns table of step 4 and inserts its row with removed = 1 and
    /// weight 0. In step 7 the unique index treats NULLs as distinct, so a player may hold many
    /// tickets without a match commitment.
    /// </summary>
    public static readonly IReadOnlyList<Step> All =
    [
        new(1, "accounts, user data, statistics, friends, currency, title data, news, events, push", """
            CREATE TABLE players (
                id TEXT PRIMARY KEY,
                custom_id TEXT NOT NULL UNIQUE,
                display_name TEXT NULL,
                avatar_url TEXT NULL,
                created_at BIGINT NOT NULL,
                last_login_at BIGINT NOT NULL
            );
            CREATE TABLE sessions (
                ticket_hash TEXT PRIMARY KEY,
                player_id TEXT NOT NULL REFERENCES players (id),
                created_at BIGINT NOT NULL,
                expires_at BIGINT NOT NULL
            );
            CREATE INDEX sessions_player ON sessions (player_id);
            CREATE TABLE user_data (
                player_id TEXT NOT NULL REFERENCES players (id),
                data_key TEXT NOT NULL,
                value TEXT NOT NULL,
                is_public INTEGER NOT NULL,
                updated_at BIGINT NOT NULL,
                PRIMARY KEY (player_id, data_key)
            );
            CREATE TABLE player_statistics (
                player_id TEXT NOT NULL REFERENCES players (id),
                name TEXT NOT NULL,
                period BIGINT NOT NULL,
                value BIGINT NOT NULL,
                updated_at BIGINT NOT NULL,
                PRIMARY KEY (player_id, name, period)
            );
            CREATE INDEX player_statistics_ranking ON player_statistics (name, period, value DESC, updated_at, player_id);
            CREATE TABLE friends (
                player_id TEXT NOT NULL REFERENCES players (id),
                friend_id TEXT NOT NULL REFERENCES players (id),
                created_at BIGINT NOT NULL,
                PRIMARY KEY (player_id, friend_id)
            );
            CREATE TABLE currencies (
                player_id TEXT NOT NULL REFERENCES players (id),
                code TEXT NOT NULL,
                balance BIGINT NOT NULL,
                PRIMARY KEY (player_id, code)
            );
            CREATE TABLE title_data (
                data_key TEXT PRIMARY KEY,
                value TEXT NOT NULL,
                updated_at BIGINT NOT NULL
            );
            CREATE TABLE title_news (
                id {{identity}},
                title TEXT NOT NULL,
                body TEXT NOT NULL,
                created_at BIGINT NOT NULL
            );
            CREATE TABLE events (
                id {{identity}},
                player_id TEXT NOT NULL REFERENCES players (id),
                name TEXT NOT NULL,
                body TEXT NOT NULL,
                created_at BIGINT NOT NULL
            );
            CREATE TABLE push_ids (
                push_id TEXT PRIMARY KEY,
                player_id TEXT NOT NULL UNIQUE REFERENCES players (id)
            );
            CREATE TABLE push_notifications (
                id {{identity}},
                push_id TEXT NOT NULL REFERENCES push_ids (push_id),
                sender_id TEXT NOT NULL REFERENCES players (id),
                message TEXT NOT NULL,
                data TEXT NOT NULL,
                created_at BIGINT NOT NULL,
                expires_at BIGINT NOT NULL
            );
            CREATE INDEX push_notifications_device ON push_notifications (push_id, id);
            CREATE INDEX push_notifications_expiry ON push_notifications (expires_at);
            """),
        new(2, "custom ids stored as keyed hashes", "ALTER TABLE players RENAME COLUMN custom_id TO custom_id_hash;", HashCustomIdsAsync),
        new(3, "title changes: who changed title data or news, with the values before and after", """
            CREATE TABLE title_changes (
                id {{identity}},
                operator TEXT NOT NULL,
                subject_kind TEXT NOT NULL,
                subject TEXT NOT NULL,
                before_value TEXT NULL,
                after_value TEXT NULL,
                created_at BIGINT NOT NULL
            );
            CREATE INDEX title_changes_subject ON title_changes (subject_kind, subject, id);
            """),
        new(4, "house-ad campaigns and their views", """
            CREATE TABLE ad_campaigns (
                id {{identity}},
                name TEXT NOT NULL,
                units TEXT NOT NULL,
                kind TEXT NOT NULL,
                title TEXT NOT NULL,
                body TEXT NOT NULL,
                image TEXT NULL,
                target TEXT NOT NULL,
                weight BIGINT NOT NULL,
                seconds BIGINT NOT NULL,
                starts_at BIGINT NULL,
                ends_at BIGINT NULL,
                impressions BIGINT NOT NULL,
                clicks BIGINT NOT NULL,
                completions BIGINT NOT NULL,
                removed BIGINT NOT NULL DEFAULT 0,
                created_at BIGINT NOT NULL
            );
            CREATE INDEX ad_campaigns_unit ON ad_campaigns (units, kind);
            CREATE TABLE ad_views (
                id TEXT PRIMARY KEY,
                player_id TEXT NOT NULL REFERENCES players (id),
                campaign_id BIGINT NOT NULL REFERENCES ad_campaigns (id),
                kind TEXT NOT NULL,
                seconds BIGINT NOT NULL,
                served_at BIGINT NOT NULL,
                shown_at BIGINT NULL,
                clicked BIGINT NOT NULL DEFAULT 0,
                completed BIGINT NOT NULL DEFAULT 0
            );
            """),
        new(5, "coin and statistic ledger (each change once per reason and reference), match tickets, wheel spins", """
            CREATE TABLE ledger (
                id {{identity}},
                player_id TEXT NOT NULL REFERENCES players (id),
                account TEXT NOT NULL,
                reason TEXT NOT NULL,
                reference TEXT NOT NULL,
                amount BIGINT NOT NULL,
                created_at BIGINT NOT NULL
            );
            CREATE UNIQUE INDEX ledger_once ON ledger (player_id, account, reason, reference);
            CREATE TABLE match_tickets (
                id TEXT PRIMARY KEY,
                player_id TEXT NOT NULL REFERENCES players (id),
                stake BIGINT NOT NULL,
                players BIGINT NOT NULL,
                won BIGINT NOT NULL DEFAULT 0,
                created_at BIGINT NOT NULL
            );
            CREATE INDEX match_tickets_player ON match_tickets (player_id);
            CREATE TABLE wheel_spins (
                id TEXT PRIMARY KEY,
                player_id TEXT NOT NULL REFERENCES players (id),
                kind TEXT NOT NULL,
                sector BIGINT NOT NULL,
                coins BIGINT NOT NULL,
                created_at BIGINT NOT NULL
            );
            CREATE INDEX wheel_spins_player ON wheel_spins (player_id, kind, created_at);
            INSERT INTO ledger (player_id, account, reason, reference, amount, created_at)
                SELECT player_id, code, 'balanceBeforeLedger', '', balance, 0 FROM currencies;
            """),
        new(6, "the game's own promotion, which views of rewarded ads without a campaign refer to", """
            INSERT INTO ad_campaigns (name, units, kind, title, body, image, target, weight, seconds, starts_at, ends_at, impressions, clicks, completions, removed, created_at)
                VALUES ('the game''s own promotion', 'own', 'rewarded', '', '', NULL, '', 0, 15, NULL, NULL, 0, 0, 0, 1, 0);
            """),
        new(7, "online matches the room service followed: seats, places, and the tickets staked on them", """
            CREATE TABLE online_matches (
                commitment TEXT PRIMARY KEY,
                name TEXT NOT NULL,
                players BIGINT NOT NULL,
                finished BIGINT NOT NULL DEFAULT 0,
                created_at BIGINT NOT NULL
            );
            CREATE TABLE online_match_seats (
                commitment TEXT NOT NULL REFERENCES online_matches (commitment),
                player_id TEXT NOT NULL,
                seat BIGINT NULL,
                place BIGINT NULL,
                PRIMARY KEY (commitment, player_id)
            );
            ALTER TABLE match_tickets ADD COLUMN match_commitment TEXT NULL;
            CREATE UNIQUE INDEX match_tickets_online ON match_tickets (match_commitment, player_id);
            """),
        new(8, "the game counters each account held before they were checked, and the unwitnessed matches granted since", """
            CREATE TABLE game_counters (
                player_id TEXT PRIMARY KEY REFERENCES players (id),
                base_experience BIGINT NOT NULL,
                base_played BIGINT NOT NULL,
                base_won BIGINT NOT NULL,
                base_lost BIGINT NOT NULL,
                base_tickets BIGINT NOT NULL,
                unwitnessed BIGINT NOT NULL,
                unwitnessed_at BIGINT NOT NULL
            );
            """, RecordCounterBasesAsync),
        new(9, "rooms saved for a node that takes over a room of a lost node", """
            CREATE TABLE room_states (
                name TEXT PRIMARY KEY,
                state TEXT NOT NULL,
                saved_at BIGINT NOT NULL
            );
            """),
    ];

    // Counters are user data text; what does not read as a count is a base of 0.
    private static async Task RecordCounterBasesAsync(DbConnection connection, DbTransaction transaction, MigrationServices services)
    {
        // Only these four keys are read, and the result decides who gets a row in game_counters: a
        // player with none of them gets no row, even with tickets. Dapper maps the tuple by
        // position, so the selected columns must stay in the order of the tuple's fields. It also
        // reads the whole result into memory by default, which leaves the connection free for the
        // next command.
        var values = await connection.QueryAsync<(string PlayerId, string Key, string Value)>(
            "SELECT player_id, data_key, value FROM user_data WHERE data_key IN ('playerXP', 'gamesPlayed', 'gamesWon', 'gamesLost')", transaction: transaction);
        // Groups the counters by player, parsing each text on the way. NumberStyles.None accepts
        // digits only, so "120" gives 120, while "-5", "+5", " 12", "1,000", "1.5" and a number
        // too large for a long all give 0. A malformed value thus lowers one base to 0 instead of
        // failing the whole migration, and a base cannot be negative.
        var counts = values.ToLookup(v => v.PlayerId, v => (v.Key, Count: long.TryParse(v.Value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 0));
        // Counts the tickets of all players in one query instead of one per player. Players
        // without tickets are missing from the dictionary, which is why the lookup further down
        // falls back to 0.
        var tickets = (await connection.QueryAsync<(string PlayerId, long Count)>(
            "SELECT player_id, COUNT(*) FROM match_tickets GROUP BY player_id", transaction: transaction)).ToDictionary(t => t.PlayerId, t => t.Count);
        // The primary key of user_data allows one row per player and key, so there is at most one
        // match to take. When the player lacks the key, FirstOrDefault returns 0, the same base as
        // for unreadable text.
        long Of(IEnumerable<(string Key, long Count)> player, string key) => player.Where(c => c.Key == key).Select(c => c.Count).FirstOrDefault();
        // Dapper runs the insert once for each player in the lookup, and not at all when it is
        // empty. A player with playerXP "1200", gamesPlayed "abc", no other counters and 3 tickets
        // gets the bases 1200, 0, 0, 0 and 3, with both unwitnessed columns starting at 0. The
        // lookup has one group per player, so the primary key on player_id is not hit twice, and
        // the ids come from user_data, whose own reference to players satisfies the foreign key.
        await connection.ExecuteAsync(
            """
            INSERT INTO game_counters (player_id, base_experience, base_played, base_won, base_lost, base_tickets, unwitnessed, unwitnessed_at)
            VALUES (@PlayerId, @Experience, @Played, @Won, @Lost, @Tickets, 0, 0)
            """,
            counts.Select(p => new
            {
                PlayerId = p.Key, Experience = Of(p, "playerXP"), Played = Of(p, "gamesPlayed"), Won = Of(p, "gamesWon"), Lost = Of(p, "gamesLost"),
                Tickets = tickets.GetValueOrDefault(p.Key),
            }), transaction);
    }

    /// <summary>
    /// Runs after its step has renamed custom_id to custom_id_hash, so at the start that column
    /// still holds the plain custom ids. It must run just once, because a second pass would take
    /// the stored hashes for custom ids and hash them again. The version row written in the same
    /// transaction ensures this: either all players are converted and the step is recorded, or
    /// neither happens.
    /// </summary>
    private static async Task HashCustomIdsAsync(DbConnection connection, DbTransaction transaction, MigrationServices services)
    {
        // Dapper buffers all players before returning, so the reader is closed when the updates
        // start on the same connection. The cost is that each id and custom id is held in memory
        // at once.
        var players = await connection.QueryAsync<(string Id, string CustomId)>("SELECT id, custom_id_hash FROM players", transaction: transaction);
        // Sends one UPDATE per player, computing each hash as Dapper walks the sequence; the
        // property names Id and Hash must match the SQL parameters. The column keeps its UNIQUE
        // constraint through the rename, so two players with the same hash would make an update
        // fail and roll back the step.
        await connection.ExecuteAsync("UPDATE players SET custom_id_hash = @Hash WHERE id = @Id",
            players.Select(p => new { p.Id, Hash = services.CustomIds.Hash(p.CustomId) }), transaction);
    }
}

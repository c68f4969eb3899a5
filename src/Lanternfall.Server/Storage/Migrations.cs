namespace Lanternfall.Server.Storage;

/// <summary>
/// Versioned schema scripts, shared by both databases. A script is never edited once released: a change is a new version.
/// "{ID}" is the dialect's auto-numbered key column.
/// </summary>
internal static class Migrations
{
    public static readonly IReadOnlyList<(int Version, string Sql)> Scripts =
    [
        (1, """
            CREATE TABLE users (
                id TEXT PRIMARY KEY,
                email TEXT NOT NULL UNIQUE,
                display_name TEXT NOT NULL,
                photo_url TEXT NOT NULL DEFAULT '',
                password_algorithm TEXT NOT NULL,
                password_iterations BIGINT NOT NULL,
                password_salt TEXT NOT NULL,
                password_hash TEXT NOT NULL,
                coins BIGINT NOT NULL CHECK (coins >= 0),
                coins_spent BIGINT NOT NULL DEFAULT 0,
                highscore BIGINT NOT NULL DEFAULT 0,
                highscore_at BIGINT,
                games_completed BIGINT NOT NULL DEFAULT 0,
                login_streak BIGINT NOT NULL DEFAULT 0,
                last_login_day BIGINT,
                facebook_fingerprint TEXT,
                facebook_at BIGINT,
                created_at BIGINT NOT NULL
            );
            CREATE INDEX users_by_highscore ON users (highscore DESC, highscore_at) WHERE highscore_at IS NOT NULL;
            CREATE TABLE refresh_tokens (
                token_hash TEXT PRIMARY KEY,
                user_id TEXT NOT NULL REFERENCES users (id),
                family TEXT NOT NULL,
                created_at BIGINT NOT NULL,
                revoked_at BIGINT
            );
            CREATE INDEX refresh_tokens_by_family ON refresh_tokens (family);
            CREATE TABLE coin_ledger (
                {ID},
                user_id TEXT NOT NULL REFERENCES users (id),
                amount BIGINT NOT NULL,
                reason TEXT NOT NULL,
                balance_after BIGINT NOT NULL,
                at BIGINT NOT NULL
            );
            CREATE INDEX coin_ledger_by_user ON coin_ledger (user_id, id);
            CREATE TABLE economy (key TEXT PRIMARY KEY, value BIGINT NOT NULL);
            CREATE TABLE tournaments (
                id TEXT PRIMARY KEY,
                name TEXT NOT NULL,
                fee BIGINT NOT NULL,
                rank_description TEXT NOT NULL,
                starts_at BIGINT NOT NULL,
                ends_at BIGINT NOT NULL,
                rewards TEXT NOT NULL,
                created_at BIGINT NOT NULL
            );
            CREATE TABLE tournament_entries (
                tournament_id TEXT NOT NULL REFERENCES tournaments (id),
                user_id TEXT NOT NULL REFERENCES users (id),
                joined_at BIGINT NOT NULL,
                score BIGINT,
                score_at BIGINT,
                rewarded BIGINT NOT NULL DEFAULT 0,
                PRIMARY KEY (tournament_id, user_id)
            );
            CREATE INDEX tournament_entries_by_score ON tournament_entries (tournament_id, score DESC, score_at);
            CREATE TABLE friend_requests (
                from_id TEXT NOT NULL REFERENCES users (id),
                to_id TEXT NOT NULL REFERENCES users (id),
                at BIGINT NOT NULL,
                PRIMARY KEY (from_id, to_id)
            );
            CREATE INDEX friend_requests_by_receiver ON friend_requests (to_id, at);
            CREATE TABLE friendships (
                user_id TEXT NOT NULL REFERENCES users (id),
                friend_id TEXT NOT NULL REFERENCES users (id),
                at BIGINT NOT NULL,
                PRIMARY KEY (user_id, friend_id)
            );
            CREATE TABLE hosted_games (
                id TEXT PRIMARY KEY,
                host_id TEXT NOT NULL REFERENCES users (id),
                fee BIGINT NOT NULL,
                created_at BIGINT NOT NULL,
                ends_at BIGINT NOT NULL
            );
            CREATE TABLE hosted_game_players (
                game_id TEXT NOT NULL REFERENCES hosted_games (id),
                user_id TEXT NOT NULL REFERENCES users (id),
                seat BIGINT NOT NULL,
                fee_paid BIGINT NOT NULL DEFAULT 0,
                score BIGINT,
                score_at BIGINT,
                rewarded BIGINT NOT NULL DEFAULT 0,
                PRIMARY KEY (game_id, user_id)
            );
            CREATE INDEX hosted_game_players_by_user ON hosted_game_players (user_id);
            CREATE TABLE push_tokens (
                user_id TEXT NOT NULL REFERENCES users (id),
                token TEXT NOT NULL,
                updated_at BIGINT NOT NULL,
                PRIMARY KEY (user_id, token)
            );
            CREATE TABLE update_reports ({ID}, at BIGINT NOT NULL);
            """),
        // Friend lists read in index order, so no query needs a sort of its own.
        (2, """
            CREATE INDEX friendships_by_user_time ON friendships (user_id, at, friend_id);
            DROP INDEX friend_requests_by_receiver;
            CREATE INDEX friend_requests_by_receiver_time ON friend_requests (to_id, at, from_id);
            """),
        // The update report is one counter, not a row per post that a client could grow without end.
        (3, """
            CREATE TABLE update_counter (id BIGINT PRIMARY KEY CHECK (id = 1), reports BIGINT NOT NULL, last_at BIGINT);
            INSERT INTO update_counter (id, reports, last_at) SELECT 1, COUNT(*), MAX(at) FROM update_reports;
            DROP TABLE update_reports;
            """),
        (4, CoinSchema.Sql),
        // Sign-in with a provider: who is who there, and each provider token used once. Crash reports of the game.
        (5, """
            CREATE TABLE identity_links (
                provider_id TEXT NOT NULL,
                subject TEXT NOT NULL,
                user_id TEXT NOT NULL REFERENCES users (id),
                created_at BIGINT NOT NULL,
                PRIMARY KEY (provider_id, subject)
            );
            CREATE INDEX identity_links_by_user ON identity_links (user_id);
            CREATE TABLE idp_token_uses (token_hash TEXT PRIMARY KEY, expires_at BIGINT NOT NULL);
            CREATE INDEX idp_token_uses_by_expiry ON idp_token_uses (expires_at);
            CREATE TABLE crash_reports (
                {ID},
                user_id TEXT,
                version TEXT NOT NULL,
                os TEXT NOT NULL,
                crashed_at BIGINT NOT NULL,
                received_at BIGINT NOT NULL,
                report TEXT NOT NULL
            );
            CREATE INDEX crash_reports_by_time ON crash_reports (received_at);
            """),
        // Verified play: each round dealt from the server's seed, its start, its record and what its replay came to.
        (6, """
            CREATE TABLE verified_rounds (
                id TEXT PRIMARY KEY,
                user_id TEXT NOT NULL REFERENCES users (id),
                game_id TEXT NOT NULL,
                round BIGINT NOT NULL,
                seed BIGINT NOT NULL,
                start_coins BIGINT NOT NULL,
                carried_score BIGINT NOT NULL,
                jokers BIGINT NOT NULL,
                hosted BIGINT NOT NULL,
                economy TEXT NOT NULL,
                started_at BIGINT NOT NULL,
                state TEXT NOT NULL,
                submitted_at BIGINT,
                score BIGINT,
                total BIGINT,
                towers BIGINT,
                condition TEXT,
                coins BIGINT,
                jokers_left BIGINT,
                reason TEXT,
                record TEXT
            );
            CREATE INDEX verified_rounds_by_game ON verified_rounds (user_id, game_id, round, state);
            CREATE INDEX verified_rounds_by_state ON verified_rounds (state, submitted_at);
            """),
        // Push messages the studio sends, and the topics each player listens to.
        (15, """
            CREATE TABLE push_messages (
                {ID},
                audience TEXT NOT NULL,
                title TEXT NOT NULL,
                body TEXT NOT NULL,
                data TEXT NOT NULL,
                coins BIGINT NOT NULL,
                created_at BIGINT NOT NULL
            );
            CREATE TABLE push_subscriptions (
                user_id TEXT NOT NULL REFERENCES users (id),
                topic TEXT NOT NULL,
                updated_at BIGINT NOT NULL,
                PRIMARY KEY (user_id, topic)
            );
            CREATE INDEX push_subscriptions_by_topic ON push_subscriptions (topic, user_id);
            """),
        (14, AuthSchema.Sql),
        // A player's own verified rounds, newest first: the list a round is watched again from.
        (22, """
            CREATE INDEX verified_rounds_by_player ON verified_rounds (user_id, state, submitted_at);
            """),
        // The daily deal's table: a player's first daily round of a UTC day holds the entry; verified, it is ranked.
        (20, """
            CREATE TABLE daily_deal_entries (
                day TEXT NOT NULL,
                user_id TEXT NOT NULL REFERENCES users (id),
                round_id TEXT NOT NULL UNIQUE,
                state TEXT NOT NULL,
                started_at BIGINT NOT NULL,
                score BIGINT,
                towers BIGINT,
                finished_at BIGINT,
                PRIMARY KEY (day, user_id)
            );
            CREATE INDEX daily_deal_entries_by_rank ON daily_deal_entries (day, state, score DESC, finished_at);
            """),
        // Friend challenges: a verified round sent to a friend, the friend's round on the same deal, and who won.
        (21, """
            CREATE TABLE challenges (
                id TEXT PRIMARY KEY,
                from_id TEXT NOT NULL REFERENCES users (id),
                to_id TEXT NOT NULL REFERENCES users (id),
                round_id TEXT NOT NULL REFERENCES verified_rounds (id),
                from_score BIGINT NOT NULL,
                created_at BIGINT NOT NULL,
                expires_at BIGINT NOT NULL,
                state TEXT NOT NULL,
                answer_round_id TEXT,
                to_score BIGINT,
                winner TEXT,
                decided_at BIGINT,
                UNIQUE (round_id, to_id)
            );
            CREATE INDEX challenges_by_sender ON challenges (from_id, created_at);
            CREATE INDEX challenges_by_receiver ON challenges (to_id, created_at);
            """),
        // The highscore table read in index order to its last tie-break, so the top ten need no sort of all scores.
        (25, """
            DROP INDEX users_by_highscore;
            CREATE INDEX users_by_highscore ON users (highscore DESC, highscore_at, id) WHERE highscore_at IS NOT NULL;
            """),
        // What a round's undo and freeze cost was paid with: the spends made while it was open, then what its submit collected.
        (32, """
            ALTER TABLE verified_rounds ADD COLUMN paid BIGINT NOT NULL DEFAULT 0;
            """),
    ];
}

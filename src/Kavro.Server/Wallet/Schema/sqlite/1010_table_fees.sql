-- The room service holds the money of every match that pays: an entry fee is bound to the one table
-- whose seat it bought, a match begun on it has bought it, and only the service's decision (who won,
-- what the fees booked for that table pay) lets a game record pay.
ALTER TABLE coin_matches ADD COLUMN table_key VARCHAR(80) NULL;
ALTER TABLE coin_matches ADD COLUMN bound_at BIGINT NULL;
ALTER TABLE coin_matches ADD COLUMN played_at BIGINT NULL;
ALTER TABLE coin_matches ADD COLUMN outcome INTEGER NULL;
ALTER TABLE coin_matches ADD COLUMN decided_at BIGINT NULL;
ALTER TABLE coin_matches ADD COLUMN service_prize BIGINT NULL;
ALTER TABLE coin_matches ADD COLUMN service_seats INTEGER NULL;
CREATE INDEX ix_coin_matches_table ON coin_matches (table_key);

-- Free games and tournament matches the room service played: their prize and score are its own.
-- A tournament match is played once.
CREATE TABLE service_games (
    id INTEGER PRIMARY KEY AUTOINCREMENT,
    user_id       BIGINT      NOT NULL REFERENCES users(id),
    kind          INTEGER     NOT NULL,
    table_key     VARCHAR(80) NOT NULL,
    seats         INTEGER     NOT NULL,
    tournament_id BIGINT      NULL,
    match_no      INTEGER     NULL,
    day           INTEGER     NOT NULL,
    started_at    BIGINT      NOT NULL,
    ended_at      BIGINT      NULL,
    won           INTEGER     NOT NULL,
    points        BIGINT      NOT NULL,
    prize         BIGINT      NOT NULL CHECK (prize >= 0),
    record_id     BIGINT      NULL
);
CREATE INDEX ix_service_games_user ON service_games (user_id, kind, id);
CREATE UNIQUE INDEX ix_service_games_tournament ON service_games (user_id, tournament_id, match_no);

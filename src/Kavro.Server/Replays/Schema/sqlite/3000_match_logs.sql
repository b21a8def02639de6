-- A finished match's input log as its player's app sent it, beside the game record it belongs to.
CREATE TABLE match_logs (
    id         INTEGER PRIMARY KEY AUTOINCREMENT,
    user_id    BIGINT       NOT NULL REFERENCES users(id),
    record_id  BIGINT       NULL,
    game_type  VARCHAR(16)  NOT NULL,
    seats      INTEGER      NOT NULL,
    result     VARCHAR(64)  NOT NULL,
    players    VARCHAR(400) NOT NULL DEFAULT '',
    log        TEXT         NOT NULL,
    log_key    VARCHAR(64)  NOT NULL,
    created_at BIGINT       NOT NULL
);
CREATE UNIQUE INDEX ix_match_logs_key ON match_logs (user_id, log_key);
CREATE INDEX ix_match_logs_record ON match_logs (record_id);

-- Die tallies kept as their one-line form: every online roll, and each player's own rolls.
CREATE TABLE dice_tallies (
    scope      VARCHAR(40)  NOT NULL PRIMARY KEY,
    counts     VARCHAR(200) NOT NULL,
    updated_at BIGINT       NOT NULL
);

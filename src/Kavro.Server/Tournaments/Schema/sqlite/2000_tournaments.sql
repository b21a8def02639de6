CREATE TABLE tournaments (
    id           INTEGER PRIMARY KEY AUTOINCREMENT,
    name         VARCHAR(100)  NOT NULL,
    matches      INTEGER       NOT NULL CHECK (matches BETWEEN 1 AND 10),
    team_size    INTEGER       NOT NULL,
    fee          BIGINT        NOT NULL CHECK (fee >= 0),
    last_join_at BIGINT        NOT NULL,
    prize_text   VARCHAR(200)  NOT NULL,
    start_at     BIGINT        NOT NULL,
    close_at     BIGINT        NOT NULL,
    details      VARCHAR(2000) NOT NULL,
    type         VARCHAR(16)   NOT NULL,
    size_limit   INTEGER       NOT NULL CHECK (size_limit > 0),
    created_at   BIGINT        NOT NULL,
    updated_at   BIGINT        NOT NULL
);
CREATE INDEX ix_tournaments_close ON tournaments (close_at);

CREATE TABLE tournament_entries (
    tournament_id BIGINT      NOT NULL REFERENCES tournaments(id),
    user_id       BIGINT      NOT NULL REFERENCES users(id),
    user_name     VARCHAR(60) NOT NULL,
    score         BIGINT      NOT NULL,
    started       INTEGER     NOT NULL,
    joined_at     BIGINT      NOT NULL,
    PRIMARY KEY (tournament_id, user_id)
);
CREATE INDEX ix_tournament_entries_user ON tournament_entries (user_id);
CREATE INDEX ix_tournament_entries_board ON tournament_entries (tournament_id, score);

CREATE TABLE tournament_matches (
    tournament_id BIGINT  NOT NULL,
    user_id       BIGINT  NOT NULL,
    match_no      INTEGER NOT NULL CHECK (match_no BETWEEN 1 AND 10),
    started_at    BIGINT  NOT NULL,
    points        BIGINT  NULL,
    scored_at     BIGINT  NULL,
    PRIMARY KEY (tournament_id, user_id, match_no),
    FOREIGN KEY (tournament_id, user_id) REFERENCES tournament_entries (tournament_id, user_id)
);

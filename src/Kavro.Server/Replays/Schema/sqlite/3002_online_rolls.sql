-- Every die the room service drew, in order, with the kind of seat it was for (a person, or a computer
-- seat the service plays): the public page's counts per seat kind and its χ² over the latest rolls.
CREATE TABLE online_rolls (
    id         INTEGER PRIMARY KEY AUTOINCREMENT,
    kind       VARCHAR(16)  NOT NULL,
    face       INTEGER      NOT NULL,
    created_at BIGINT       NOT NULL
);
CREATE INDEX ix_online_rolls_kind ON online_rolls (kind, id);

-- Friends: one row per pair, asked by user_id of friend_id; accepted 0 while the request waits.
CREATE TABLE friendships (
    id         INTEGER PRIMARY KEY AUTOINCREMENT,
    user_id    BIGINT  NOT NULL REFERENCES users (id),
    friend_id  BIGINT  NOT NULL REFERENCES users (id),
    accepted   INTEGER NOT NULL DEFAULT 0,
    created_at BIGINT  NOT NULL,
    UNIQUE (user_id, friend_id)
);
CREATE INDEX ix_friendships_friend ON friendships (friend_id);
-- Blocks: user_id blocked blocked_id (their chat hidden, their requests dropped, never matched together).
CREATE TABLE player_blocks (
    id         INTEGER PRIMARY KEY AUTOINCREMENT,
    user_id    BIGINT NOT NULL REFERENCES users (id),
    blocked_id BIGINT NOT NULL REFERENCES users (id),
    created_at BIGINT NOT NULL,
    UNIQUE (user_id, blocked_id)
);
CREATE INDEX ix_player_blocks_blocked ON player_blocks (blocked_id);
